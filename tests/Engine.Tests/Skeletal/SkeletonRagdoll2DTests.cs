/*
 * Checks a ragdoll that gives each bone of a skeleton a physics body and lets the bones follow
 * those bodies. The constructor places a figure above the ground but does not start the ragdoll;
 * tests call Apply, step the physics and compare bone positions with body positions in world
 * space. Mix sets how far the bones follow the bodies instead of the animated pose, and Remove
 * ends the simulation. No animation is played, so the animated pose is the setup pose unless a
 * test turns a bone.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;
using Fletch.Engine.Tests.Physics;

namespace Fletch.Engine.Tests.Skeletal;

public sealed class SkeletonRagdoll2DTests
{
    private readonly SkeletonAnimation _animation;
    private readonly SkeletonRagdoll2D _ragdoll;

    public SkeletonRagdoll2DTests()
    {
        var runtime = EngineRuntime.Create();
        // Registered before the ground is made, so that the world with the figure's layers is the
        // one in use from the start.
        runtime.GetOrAddSystem(static () => new PhysicsWorld2D(TestFigure.Layers()));
        PhysicsScene.Ground();
        var figure = new SceneObject("figure");
        figure.Transform.Position = new Vector3(0f, 0.5f, 0f);
        _animation = figure.AddComponent<SkeletonAnimation>();
        _animation.Initialize(TestFigure.Load());
        _ragdoll = figure.AddComponent<SkeletonRagdoll2D>();
    }

    /// <summary>
    /// Worked out afresh on each read, so a test that needs the earlier position has to store it
    /// before stepping.
    /// </summary>
    private Vector3 HeadWorld => _animation.GetBoneWorldPosition(_animation.Skeleton!.FindBone("head")!);

    [Fact]
    public void Apply_builds_a_named_body_per_bone_joined_to_its_parent_with_limited_hinges()
    {
        Assert.True(_ragdoll.SkeletonExists);
        Assert.False(_ragdoll.IsActive);
        Assert.Empty(_ragdoll.RigidbodyArray);

        Assert.True(_ragdoll.Apply());
        Assert.True(_ragdoll.IsActive);
        var names = _ragdoll.RigidbodyArray.Select(b => b.SceneObject.Name).ToArray();
        // The bodies come in the order of the skeleton's bones, which is why index 0 is the root's
        // body in the next check.
        Assert.Equal(_animation.Skeleton!.Bones.Select(b => b.Name), names);
        Assert.Same(_ragdoll.RigidbodyArray[0], _ragdoll.RootRigidbody);
        // The bodies are direct children of the figure and not nested like the bones. The hinges
        // alone carry the bone hierarchy.
        Assert.All(_ragdoll.RigidbodyArray, b => Assert.Same(_animation.Transform, b.Transform.Parent));

        // Every body but the root hangs on its parent bone's body.
        Assert.Null(_ragdoll.RootRigidbody!.GetComponent<HingeJoint2D>());
        var headHinge = _ragdoll.GetRigidbody("head")!.GetComponent<HingeJoint2D>()!;
        Assert.Same(_ragdoll.GetRigidbody("torso"), headHinge.ConnectedBody);
        Assert.True(headHinge.UseLimits);
        Assert.Equal(new JointAngleLimits2D(-30f, 30f), headHinge.Limits);

        // The head body starts where the animated head bone is.
        Assert.True(Vector3.Distance(HeadWorld, _ragdoll.GetRigidbody("head")!.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void With_mix_one_the_bones_follow_the_falling_bodies_and_with_mix_zero_the_animation()
    {
        var standingHead = HeadWorld;
        _ragdoll.Apply();
        // A sideways push, so the figure topples instead of balancing upright on its bodies.
        _ragdoll.RootRigidbody!.AddForce(new Vector2(3f, 0f), ForceMode2D.Impulse);
        PhysicsScene.Steps(120);

        var body = _ragdoll.GetRigidbody("head")!;
        Assert.True(HeadWorld.Y < standingHead.Y - 0.5f, $"head at {HeadWorld}");
        Assert.True(Vector3.Distance(HeadWorld, body.Transform.Position) < 0.01f, $"bone {HeadWorld} body {body.Transform.Position}");

        // The ragdoll stays active at mix 0. One step is enough for the bones to return to the
        // standing pose while the bodies lie where they fell.
        _ragdoll.Mix = 0f;
        PhysicsScene.Steps(1);
        Assert.True(Vector3.Distance(HeadWorld, standingHead) < 0.01f, $"head {HeadWorld} standing {standingHead}");

        // Half mix: bone values lie half way between the animated pose and the bodies (exactly so for the root).
        _ragdoll.Mix = 0.5f;
        PhysicsScene.Steps(1);
        var root = _animation.GetBoneWorldPosition(_animation.Skeleton!.RootBone!);
        // The root bone's animated position is the figure's own position, so half mix puts it at
        // the mean of that and the root body's position.
        var halfway = (_animation.Transform.Position + _ragdoll.RootRigidbody!.Transform.Position) * 0.5f;
        Assert.True(Vector3.Distance(root, halfway) < 1e-3f, $"root {root} halfway {halfway}");
    }

    [Fact]
    public void Remove_drops_the_bodies_and_returns_to_the_animation_and_apply_works_again()
    {
        _ragdoll.Apply();
        // Kept from before Remove, so the destroyed bodies can still be inspected and compared
        // with the new ones.
        var bodies = _ragdoll.RigidbodyArray;
        PhysicsScene.Steps(60);
        _ragdoll.Remove();

        Assert.False(_ragdoll.IsActive);
        Assert.Null(_ragdoll.RootRigidbody);
        Assert.All(bodies, b => Assert.True(b.IsDestroyed));
        Assert.Equal(0, _animation.Transform.ChildCount);

        // With no animation to write the bones, the setup pose is restored by hand; the step after
        // it brings the world positions up to date.
        _animation.Skeleton!.SetBonesToSetupPose();
        PhysicsScene.Steps(1);
        var head = HeadWorld;
        // The figure stands at height 0.5 and the head is 1.5 above its origin in the setup pose,
        // so it is expected at 2.
        Assert.Equal(0.5f + 1.5f, head.Y, 3);

        Assert.True(_ragdoll.Apply());
        Assert.Equal(bodies.Length, _ragdoll.RigidbodyArray.Length);
        Assert.NotSame(bodies[0], _ragdoll.RootRigidbody);
    }

    [Fact]
    public void A_mirrored_figure_builds_its_bodies_on_its_bones_and_its_bones_follow_them()
    {
        // Archers that shoot leftwards are turned half way round the vertical axis.
        _animation.Transform.Rotation = QuaternionExtensions.FromEuler(0f, 180f, 0f);
        // Moves the arm away from its setup angle of -150, so the body must be built from the
        // current pose. The world transforms have to be updated before the hand position is read.
        _animation.Skeleton!.FindBone("arm_right")!.Rotation = -100f;
        _animation.Skeleton.UpdateWorldTransform();
        var hand = _animation.SkeletonToWorld(_animation.Skeleton.FindBone("arm_right")!.LocalToSkeleton(new Vector2(0.45f, 0f)));

        _ragdoll.Apply();
        var arm = _ragdoll.GetRigidbody("arm_right")!;
        // The same local point on bone and body. A point away from the origin also reveals a wrong
        // angle or a missing mirror, which the origin alone would not.
        var bodyHand = arm.Transform.TransformPoint(new Vector3(0.45f, 0f, 0f));
        Assert.True(Vector3.Distance(hand, bodyHand) < 1e-3f, $"hand {hand} body end {bodyHand}");

        _ragdoll.RootRigidbody!.AddForce(new Vector2(-3f, 0f), ForceMode2D.Impulse);
        PhysicsScene.Steps(90);
        var head = _ragdoll.GetRigidbody("head")!;
        Assert.True(Vector3.Distance(HeadWorld, head.Transform.Position) < 0.01f, $"bone {HeadWorld} body {head.Transform.Position}");
        // Repeats the test of a point along the bone after the fall, so the head's direction is
        // checked as well as its position.
        var headEnd = _animation.SkeletonToWorld(_animation.Skeleton.FindBone("head")!.LocalToSkeleton(new Vector2(0.3f, 0f)));
        Assert.True(Vector3.Distance(headEnd, head.Transform.TransformPoint(new Vector3(0.3f, 0f, 0f))) < 0.01f);
    }

    [Fact]
    public void A_ragdoll_without_a_skeleton_cannot_apply()
    {
        // There is no skeleton component beside it, and Apply must answer false and stay inactive
        // instead of throwing.
        var empty = new SceneObject("empty").AddComponent<SkeletonRagdoll2D>();
        Assert.False(empty.SkeletonExists);
        Assert.False(empty.Apply());
        Assert.False(empty.IsActive);
    }
}
