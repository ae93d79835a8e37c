/*
 * Checks how a Rigidbody2D moves under gravity, forces, constraints and joints, and how its pose
 * is kept in step with its scene object's transform in both directions. The constructor builds a
 * new runtime for each test; tests then set a body up, advance it with PhysicsScene.Steps or
 * RunFrame, and compare numbers worked out by hand. A fixed step lasts 0.02 s, which the expected
 * values depend on. The interpolation tests separate two poses: the body's simulated one and the
 * one its transform shows between steps.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class Rigidbody2DTests
{
    public Rigidbody2DTests() => PhysicsScene.Create();

    [Fact]
    public void A_body_falls_under_gravity_and_writes_its_pose_back_to_the_transform()
    {
        var (crate, body) = PhysicsScene.Crate("crate", new Vector2(1f, 10f));
        // Fifty steps of 0.02 s make one second, so the speed ends near 9.81. The range for the
        // height is wide because stepwise integration differs a little from the exact 4.905.
        PhysicsScene.Steps(50);

        // One second of free fall: about 4.9 m.
        Assert.InRange(crate.Transform.Position.Y, 10f - 5.2f, 10f - 4.6f);
        Assert.Equal(1f, crate.Transform.Position.X, 3);
        Assert.Equal(body.Position.Y, crate.Transform.Position.Y, 4);
        Assert.True(body.Velocity.Y < -9f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_multiplies_the_fall(float gravityScale, float expectedFactor)
    {
        var (_, body) = PhysicsScene.Crate("crate", new Vector2(0f, 100f));
        body.GravityScale = gravityScale;
        PhysicsScene.Steps(25);
        // Twenty-five steps are 0.5 s, so the speed is 4.905 times the scale: 0 for scale 0 and
        // 9.81 for scale 2.
        Assert.Equal(-9.81f * 0.5f * expectedFactor, body.Velocity.Y, 1);
    }

    [Fact]
    public void A_force_acts_for_one_step_while_an_impulse_changes_velocity_at_once()
    {
        var (_, body) = PhysicsScene.Crate("crate", Vector2.Zero);
        body.GravityScale = 0f;
        body.Mass = 2f;

        body.AddForce(new Vector2(100f, 0f));
        PhysicsScene.Steps(1);
        // Force over mass times step: 100 / 2 * 0.02 = 1.
        Assert.Equal(100f / 2f * 0.02f, body.Velocity.X, 3);
        PhysicsScene.Steps(1);
        // No force was added for the second step, so an unchanged speed shows that the first one
        // was cleared after use.
        Assert.Equal(1f, body.Velocity.X, 3);

        body.AddForce(new Vector2(0f, 4f), ForceMode2D.Impulse);
        // An impulse of 4 on mass 2 gives 2, and it is read before any step runs.
        Assert.Equal(2f, body.Velocity.Y, 3);
    }

    [Fact]
    public void An_impulse_off_centre_turns_the_body_and_a_torque_impulse_spins_it()
    {
        var (_, body) = PhysicsScene.Crate("crate", Vector2.Zero);
        body.GravityScale = 0f;
        // The push acts 0.5 to the right of the centre, so the turning moment is 0.5 * 1 = 0.5,
        // positive and therefore counter-clockwise.
        body.AddForceAtPosition(new Vector2(0f, 1f), new Vector2(0.5f, 0f), ForceMode2D.Impulse);
        Assert.True(body.AngularVelocity > 0f, "counter-clockwise for an upward push on the right side");

        var (_, other) = PhysicsScene.Crate("other", new Vector2(5f, 0f));
        other.GravityScale = 0f;
        other.AddTorque(-1f, ForceMode2D.Impulse);
        Assert.True(other.AngularVelocity < 0f);
        PhysicsScene.Steps(5);
        Assert.True(other.Rotation < 0f, $"rotation {other.Rotation}");
    }

    [Fact]
    public void A_moved_transform_teleports_the_body_and_a_kinematic_body_ignores_gravity()
    {
        var (crate, body) = PhysicsScene.Crate("crate", Vector2.Zero);
        body.IsKinematic = true;
        PhysicsScene.Steps(10);
        // Ten steps under normal gravity leave a kinematic body exactly where it was, so an exact
        // comparison is fine.
        Assert.Equal(Vector2.Zero, body.Position);

        // Writing the transform is enough: the next step takes the new pose over into the body.
        crate.Transform.Position = new Vector3(3f, 4f, 0f);
        PhysicsScene.Steps(1);
        Assert.Equal(new Vector2(3f, 4f), body.Position);

        crate.Transform.Rotation = QuaternionExtensions.FromZ(90f);
        PhysicsScene.Steps(1);
        // The body reports its rotation in degrees, the unit that FromZ takes.
        Assert.Equal(90f, body.Rotation, 2);
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps_and_a_plain_one_at_the_last()
    {
        var (smooth, smoothBody) = PhysicsScene.Crate("smooth", new Vector2(0f, 0f));
        var (plain, plainBody) = PhysicsScene.Crate("plain", new Vector2(5f, 0f));
        smoothBody.GravityScale = 0f;
        plainBody.GravityScale = 0f;
        smoothBody.Interpolation = RigidbodyInterpolation2D.Interpolate;
        // At speed 10 a step covers 0.2, which is the distance the blended positions below are
        // worked out from.
        smoothBody.Velocity = new Vector2(10f, 0f);
        plainBody.Velocity = new Vector2(10f, 0f);
        PhysicsScene.Steps(3);

        // Half a step past the last one: the smooth crate shows half way from the step before to the last step.
        EngineRuntime.Current.RunFrame(0.03);
        var afterStep = smoothBody.Position.X;
        // Half way back along the last step of 0.2 is 0.1 behind the body.
        Assert.Equal(afterStep - 0.1f, smooth.Transform.Position.X, 3);
        Assert.Equal(plainBody.Position.X, plain.Transform.Position.X, 4);

        // The drawn pose is not taken for a teleport: the simulation carries on from the body's own pose.
        PhysicsScene.Steps(1);
        // Had the drawn pose been read back as a move, the step would have started 0.1 further
        // back and ended at afterStep + 0.1.
        Assert.Equal(afterStep + 0.2f, smoothBody.Position.X, 3);

        // Placed by code between steps, it shows where it was put.
        smoothBody.Position = new Vector2(-3f, 1f);
        // Too short to complete another step, so nothing is simulated; the transform must show the
        // new position itself, not a blend with the old one.
        EngineRuntime.Current.RunFrame(0.001);
        Assert.Equal(-3f, smooth.Transform.Position.X, 4);
        Assert.Equal(1f, smooth.Transform.Position.Y, 4);
    }

    [Fact]
    public void Interpolation_changes_only_the_drawn_pose_also_of_bones_under_a_mirrored_parent()
    {
        // Each call creates its own runtime, so the two figures never meet and the setup differs
        // in the interpolation mode alone.
        var plain = FallingFigure(RigidbodyInterpolation2D.None);
        var smooth = FallingFigure(RigidbodyInterpolation2D.Interpolate);

        // Frame for frame the simulation is the same, to the bit; only what is drawn between steps differs.
        Assert.Equal(plain.Simulated.Count, smooth.Simulated.Count);
        // The list holds three entries per frame, in bone order: index 7 is frame 2, bone 1.
        for (var i = 0; i < plain.Simulated.Count; i++)
        {
            Assert.True(plain.Simulated[i] == smooth.Simulated[i], $"frame {i / 3}, bone {i % 3}: {smooth.Simulated[i]} with interpolation, {plain.Simulated[i]} without");
        }

        // Exact zero works because the watcher counts gaps of up to 1e-4 as none. It means that
        // code running in steps and frames sees the simulated pose, with the blended one in place
        // only outside those hooks.
        Assert.Equal(0f, smooth.LargestGapSeenByTheGame);
        // A frame is 1/60 s and a step 1/50 s, so frames and steps line up once in six frames; in
        // between there is time left over to blend while the figure moves.
        Assert.True(smooth.BlendedFrames > smooth.Frames / 2, $"only {smooth.BlendedFrames} of {smooth.Frames} frames drew a blended pose");
        Assert.Equal(0, plain.BlendedFrames);
    }

    /// <summary>
    /// Three hinged bones under a mirrored, turned parent (as a ragdoll under a mirrored enemy) fall onto the ground
    /// at 60 frames a second over 50 physics steps a second: their simulated poses frame by frame, the largest gap
    /// between a bone's transform and its body that the steps' and frames' code saw, and how many frames drew a
    /// pose other than the simulated one.
    /// </summary>
    private static (List<(Vector2 Position, float Rotation)> Simulated, float LargestGapSeenByTheGame, int BlendedFrames, int Frames) FallingFigure(RigidbodyInterpolation2D interpolation)
    {
        var runtime = PhysicsScene.Create();
        PhysicsScene.Ground();
        var figure = new SceneObject("figure");
        figure.Transform.Position = new Vector3(0.3f, 12f, 0f);
        figure.Transform.Rotation = QuaternionExtensions.FromEuler(0f, 0f, 25f);
        // The negative x scale mirrors the children, which makes converting between a bone's local
        // and world pose harder than a plain rotation would.
        figure.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        var bones = new List<Rigidbody2D>();
        for (var i = 0; i < 3; i++)
        {
            var bone = new SceneObject("bone" + i);
            bone.Transform.SetParent(figure.Transform, false);
            bone.Transform.LocalPosition = new Vector3(0.7f * i, 0.1f * i, 0f);
            bone.Transform.LocalRotation = QuaternionExtensions.FromEuler(0f, 0f, 10f * i);
            var body = bone.AddComponent<Rigidbody2D>();
            body.Interpolation = interpolation;
            var box = bone.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.7f, 0.2f);
            // Shifting the 0.7 long box by half its length makes it start at the bone's origin, so
            // the boxes form a chain with origins 0.7 apart.
            box.Offset = new Vector2(0.35f, 0f);
            if (bones.Count > 0)
            {
                var hinge = bone.AddComponent<HingeJoint2D>();
                // The current bone is added to the list further down, so the last entry is still
                // the previous bone. The first bone has none and gets no hinge.
                hinge.ConnectedBody = bones[^1];
                hinge.Limits = new JointAngleLimits2D(-30f, 30f);
                hinge.UseLimits = true;
            }

            bones.Add(body);
        }

        // The watcher sits on the parent, which has no body of its own, and shares the bones list.
        var watcher = figure.AddComponent<PoseWatcher>();
        watcher.Bodies = bones;
        var simulated = new List<(Vector2, float)>();
        var blended = 0;
        const int frames = 150;
        for (var frame = 0; frame < frames; frame++)
        {
            runtime.RunFrame(1.0 / 60.0);
            var drawnElsewhere = false;
            foreach (var body in bones)
            {
                // Read after the frame has finished, when the transforms already show what would
                // be drawn.
                simulated.Add((body.Position, body.Rotation));
                drawnElsewhere |= PoseGap(body) > 1e-4f;
            }

            // Counts the frame once, however many of its bones are off.
            blended += drawnElsewhere ? 1 : 0;
        }

        return (simulated, watcher.LargestGap, blended, frames);
    }

    /// <summary>
    /// Returns the larger of the distance in world units and the angle difference in radians.
    /// PoseOf gives radians while the body reports degrees, hence the conversion.
    /// </summary>
    private static float PoseGap(Rigidbody2D body)
    {
        var shown = PhysicsWorld2D.PoseOf(body.Transform);
        return MathF.Max(Vector2.Distance(shown.Position, body.Position), MathF.Abs(shown.Angle - (body.Rotation * MathF.PI / 180f)));
    }

    /// <summary>Measures, in the steps' and frames' hooks, how far the bones' transforms are from their bodies.</summary>
    private sealed class PoseWatcher : Component
    {
        /// <summary>
        /// Starts empty, so a hook that runs before the bodies are assigned measures nothing.
        /// </summary>
        public List<Rigidbody2D> Bodies { get; set; } = [];

        public float LargestGap { get; private set; }

        protected override void OnPhysicsStep() => Measure();

        protected override void OnFrame() => Measure();

        private void Measure()
        {
            foreach (var body in Bodies)
            {
                // A pose read back through the mirrored parent differs from the body by float rounding only.
                var gap = PoseGap(body);
                // Small differences are dropped before taking the maximum, so that rounding does
                // not add up to a reported gap.
                LargestGap = MathF.Max(LargestGap, gap > 1e-4f ? gap : 0f);
            }
        }
    }

    [Fact]
    public void Constraints_freeze_the_chosen_axes()
    {
        var (_, body) = PhysicsScene.Crate("crate", new Vector2(0f, 5f));
        body.Constraints = RigidbodyConstraints2D.FreezePositionY | RigidbodyConstraints2D.FreezeRotation;
        body.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        body.AddTorque(1f, ForceMode2D.Impulse);
        // Over 0.4 s gravity would pull the crate down by about 0.8 and the torque would turn it;
        // the frozen axes hold at 5 and 0 while x stays free to move.
        PhysicsScene.Steps(20);
        Assert.Equal(5f, body.Position.Y, 3);
        Assert.True(body.Position.X > 0.2f);
        Assert.Equal(0f, body.Rotation, 3);
    }

    [Fact]
    public void A_destroyed_body_leaves_its_collider_static_and_a_new_body_takes_it_with_the_saved_settings()
    {
        var ground = PhysicsScene.Ground();
        var (arrow, body) = PhysicsScene.Crate("arrow", new Vector2(0f, 5f), 0.5f);
        body.Mass = 3f;
        body.Drag = 0.5f;
        body.AngularDrag = 0.7f;
        body.GravityScale = 0f;
        body.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        body.Interpolation = RigidbodyInterpolation2D.Interpolate;
        body.Constraints = RigidbodyConstraints2D.FreezeRotation;
        // The values are copied out while the body still exists, since it is destroyed next.
        var saved = (body.Mass, body.Drag, body.AngularDrag, body.GravityScale, body.Interpolation, body.CollisionDetectionMode, body.Constraints);

        EngineObject.DestroyImmediate(body);
        var collider = arrow.GetComponent<BoxCollider2D>()!;
        Assert.Null(collider.AttachedRigidbody);
        // The collider must stay findable without a body, and it must stay in place in the steps
        // that follow.
        Assert.Same(collider, Physics2D.OverlapPoint(new Vector2(0f, 5f)));
        PhysicsScene.Steps(10);
        Assert.Equal(5f, arrow.Transform.Position.Y, 4);

        var rebuilt = arrow.AddComponent<Rigidbody2D>();
        rebuilt.Mass = saved.Mass;
        rebuilt.Drag = saved.Drag;
        rebuilt.AngularDrag = saved.AngularDrag;
        // The one setting that is not restored: the saved scale is 0, and the arrow would hang in
        // the air instead of landing.
        rebuilt.GravityScale = 1f;
        rebuilt.Interpolation = saved.Interpolation;
        rebuilt.CollisionDetectionMode = saved.CollisionDetectionMode;
        rebuilt.Constraints = saved.Constraints;
        Assert.Same(rebuilt, collider.AttachedRigidbody);
        // These read the underlying physics body, to show that the settings reached it: continuous
        // detection becomes the bullet flag, frozen rotation a fixed rotation, and drag linear
        // damping.
        Assert.Equal(3f, rebuilt.Body!.Mass, 3);
        Assert.True(rebuilt.Body.IsBullet);
        Assert.True(rebuilt.Body.FixedRotation);
        Assert.Equal(0.5f, rebuilt.Body.LinearDamping);

        // The rebuilt arrow falls and lands on the ground.
        Assert.True(PhysicsScene.RunUntil(() => rebuilt.IsSleeping()));
        // The arrow is 0.5 high and the ground's top is at 0, so its centre comes to rest near
        // 0.25.
        Assert.InRange(arrow.Transform.Position.Y, 0.2f, 0.3f);
        Assert.False(ground.IsDestroyed);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_add_to_its_mass_distribution()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0f, 10f, 0f);
        var body = root.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var circle = child.AddComponent<CircleCollider2D>();

        // The circle was added to the child, yet it attaches to the body found on the parent.
        Assert.Same(body, circle.AttachedRigidbody);
        // The circle is the body's sole collider, so the centre of mass lies at its offset of 2
        // and not at the root.
        Assert.Equal(2f, body.WorldCenterOfMass.X, 3);

        body.Position = new Vector2(5f, 10f);
        // No step runs in between: setting the position must move the child's collider at once, to
        // 5 + 2 = 7.
        Assert.Same(circle, Physics2D.OverlapPoint(new Vector2(7f, 10f)));
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed()
    {
        PhysicsScene.Ground();
        // With a height of 1 and its centre at 0.5 the crate already rests on the ground, so it
        // can fall asleep without a drop first.
        var (_, body) = PhysicsScene.Crate("crate", new Vector2(0f, 0.5f));
        Assert.True(PhysicsScene.RunUntil(() => body.IsSleeping()));
        body.AddForce(new Vector2(0f, 5f), ForceMode2D.Impulse);
        Assert.True(body.IsAwake());
        body.Sleep();
        Assert.True(body.IsSleeping());
        body.WakeUp();
        Assert.False(body.IsSleeping());
    }
}
