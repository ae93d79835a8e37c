using System.Numerics;

using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Fletch.Engine.Physics;

/// <summary>
/// The 2D physics world of one engine runtime, stepped in the fixed step. It keeps transforms and bodies in sync,
/// filters pairs through the layer matrix, and delivers contact and trigger callbacks after each step from
/// buffers that are reused, so a steady-state step allocates nothing.
/// </summary>
public sealed partial class PhysicsWorld2D : IEngineSystem
{
    private readonly World _world;
    private readonly ContinuousCollisionPass _continuousCollision;
    private readonly List<Rigidbody2D> _rigidbodies = [];
    private readonly List<Collider2D> _staticColliders = [];
    private readonly List<Joint2D> _joints = [];
    private readonly List<ContactEvent> _events = [];
    private readonly List<ActiveContact> _active = [];
    private readonly Dictionary<Contact, int> _activeIndex = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, PairState> _pairs = [];
    private readonly List<long> _enteredPairs = [];
    private readonly List<Component> _receivers = [];
    private readonly Collision2D _collision = new();
    private Vector2 _gravity = new(0f, -9.81f);
    private Body? _anchorBody;
    private readonly PreSolveDelegate _preSolve;
    private int _nextColliderId = 1;
    private int _triggerCount;
    private bool _dispatching;
    private int _dispatchStamp;

    public PhysicsWorld2D()
        : this(LoadProjectLayers())
    {
    }

    public PhysicsWorld2D(PhysicsLayerSettings layers)
    {
        Layers = layers;
        Layers.Changed += RefilterAll;
        _world = new World(_gravity.ToAether());
        // Aether's own time-of-impact pass allocates for every swept contact; ours does the same work without (see
        // ContinuousCollisionPass), and every body is marked so that Aether's finds nothing to do.
        _continuousCollision = new ContinuousCollisionPass(_world);
        _world.BodyAdded += static (_, body) => body.IgnoreCCD = true;
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.BeginContact = OnBeginContact;
        _world.ContactManager.EndContact = OnEndContact;
        _preSolve = OnPreSolve;
        _raycastCallback = OnRaycastHit;
        _queryCallback = OnQueryFixture;
    }

    /// <summary>Runs before the 3D world and after the components' physics-step hooks.</summary>
    public int Order => -100;

    public PhysicsLayerSettings Layers { get; }

    public Vector2 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToAether();
        }
    }

    /// <summary>Whether ray casts and overlap queries report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>Number of bodies in the Aether world (rigid bodies and static collider bodies).</summary>
    public int BodyCount => _world.BodyList.Count;

    /// <summary>The world of the current runtime, created on first use.</summary>
    public static PhysicsWorld2D ForCurrentRuntime() => EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld2D());

    public void OnFixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>One physics step: sync transforms in, step, write poses out, deliver callbacks.</summary>
    public void Step(float dt)
    {
        SyncTransformsToBodies();
        EnsureJoints();
        ApplyPreStepForces();

        // Trigger contacts are disabled before solving; without triggers Aether need not call back at all.
        _world.ContactManager.PreSolve = _triggerCount > 0 ? _preSolve : null;
        _world.Step(dt);
        _continuousCollision.Run(dt);
        ApplyPostStepConstraints();
        RememberStepPoses();
        WriteBodiesToTransforms();
        DispatchContacts();
    }

    /// <summary>
    /// A new frame: transforms that showed a blended pose for drawing go back to the simulated one, so the frame's
    /// steps, contacts and game code never see a drawn pose.
    /// </summary>
    void IEngineSystem.OnBeginFrame() => ShowSimulatedPoses();

    /// <summary>After the frame's code ran: interpolated bodies show their blended pose for drawing.</summary>
    void IEngineSystem.OnAfterLateFrame() => ShowInterpolatedPoses(EngineRuntime.Current.Time);

    /// <summary>Position and z rotation (radians) of a transform, as a 2D body sees it.</summary>
    public static (Vector2 Position, float Angle) PoseOf(Transform transform)
    {
        var p = transform.Position;
        return (new Vector2(p.X, p.Y), AngleOf(transform.Rotation));
    }

    /// <summary>The angle of the rotated x axis in the xy plane, in radians.</summary>
    public static float AngleOf(Quaternion q)
    {
        var x = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
        var y = 2f * ((q.X * q.Y) + (q.W * q.Z));
        return MathF.Atan2(y, x);
    }

    /// <summary>Turns a rotation about the world z axis, keeping any mirroring about x or y.</summary>
    public static Quaternion RotateAboutZ(Quaternion rotation, float radians) =>
        Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians) * rotation);

    internal Body CreateBody(Vector2 position, float angle, BodyType type) => _world.CreateBody(position.ToAether(), angle, type);

    internal Body CreateStaticBody(Vector2 position, float angle) => _world.CreateBody(position.ToAether(), angle, BodyType.Static);

    internal void RemoveBody(Body body)
    {
        if (body.World is not null)
        {
            _world.Remove(body);
        }
    }

    /// <summary>A fixed body at the origin that world-anchored joints connect to.</summary>
    internal Body AnchorBody => _anchorBody ??= CreateStaticBody(Vector2.Zero, 0f);

    internal int NextColliderId() => _nextColliderId++;

    /// <summary>Colliders count themselves here while they are triggers with fixtures in the world.</summary>
    internal void AdjustTriggerCount(int delta) => _triggerCount += delta;

    internal void AddRigidbody(Rigidbody2D rigidbody)
    {
        // Parents before children: a parent's write-back moves its children's transforms, so they must come later.
        var depth = Depth(rigidbody.Transform);
        var index = _rigidbodies.Count;
        while (index > 0 && Depth(_rigidbodies[index - 1].Transform) > depth)
        {
            index--;
        }

        _rigidbodies.Insert(index, rigidbody);
    }

    internal void RemoveRigidbody(Rigidbody2D rigidbody) => _rigidbodies.Remove(rigidbody);

    internal void AddStaticCollider(Collider2D collider) => _staticColliders.Add(collider);

    internal void RemoveStaticCollider(Collider2D collider) => _staticColliders.Remove(collider);

    internal void AddJoint(Joint2D joint)
    {
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
    }

    internal void RemoveJoint(Joint2D joint) => _joints.Remove(joint);

    /// <summary>Joints that use the body drop their Aether joint before the body leaves; they rebuild later.</summary>
    internal void OnBodyRemoving(Rigidbody2D rigidbody)
    {
        foreach (var joint in _joints)
        {
            if (joint.Uses(rigidbody))
            {
                joint.DestroyJoint();
            }
        }
    }

    internal void OnBodyCreated(Rigidbody2D rigidbody)
    {
        foreach (var joint in _joints)
        {
            if (!joint.IsBuilt && joint.Uses(rigidbody))
            {
                joint.TryBuild();
            }
        }
    }

    internal void AddAetherJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint joint) => _world.Add(joint);

    internal void RemoveAetherJoint(nkast.Aether.Physics2D.Dynamics.Joints.Joint joint)
    {
        if (joint.World is not null)
        {
            _world.Remove(joint);
        }
    }

    void IEngineSystem.OnShutdown()
    {
        Layers.Changed -= RefilterAll;
    }

    /// <summary>The project's layer file from the runtime's content folder (defaults when there is none).</summary>
    private static PhysicsLayerSettings LoadProjectLayers()
    {
        var contentFolder = Content.ContentLocator.Resolve(EngineRuntime.Exists ? EngineRuntime.Current.Options.ContentDirectory : null);
        // Named in reports as the content registry names files: "content/data/physics-layers.json".
        return PhysicsLayerSettings.Load(
            Path.Combine(contentFolder, PhysicsLayerSettings.ContentRelativePath),
            Path.GetFileName(contentFolder.TrimEnd(Path.DirectorySeparatorChar)) + "/" + PhysicsLayerSettings.ContentRelativePath);
    }

    private static int Depth(Transform transform)
    {
        var depth = 0;
        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    private void RefilterAll()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.Body is { } body)
            {
                foreach (var fixture in body.FixtureList)
                {
                    fixture.CollidesWith = Category.None;
                    fixture.CollidesWith = Category.All;
                }

                body.Awake = true;
            }
        }

        foreach (var collider in _staticColliders)
        {
            collider.Refilter();
        }
    }

    private void SyncTransformsToBodies()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.TryGetMovedPose(out var position, out var angle))
            {
                // Someone moved the transform: the body follows at once.
                var body = rigidbody.Body!;
                body.SetTransform(position.ToAether(), angle);
                body.Awake = true;
                rigidbody.FrozenPosition = position;
                rigidbody.ResetInterpolation(position, angle);
            }
        }

        foreach (var collider in _staticColliders)
        {
            var body = collider.Body!;
            var (position, angle) = PoseOf(collider.Transform);
            if (position != collider.LastSyncedPosition || MathF.Abs(angle - collider.LastSyncedAngle) > 1e-5f)
            {
                body.SetTransform(position.ToAether(), angle);
                collider.LastSyncedPosition = position;
                collider.LastSyncedAngle = angle;
            }
        }
    }

    private void EnsureJoints()
    {
        foreach (var joint in _joints)
        {
            if (!joint.IsBuilt)
            {
                joint.TryBuild();
            }
        }
    }

    private void ApplyPreStepForces()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Body!;
            if (body.BodyType != BodyType.Dynamic)
            {
                continue;
            }

            var scale = rigidbody.GravityScale;
            if (scale != 1f && scale != 0f && body.Awake)
            {
                // Aether has no per-body gravity scale: the body ignores world gravity and gets a scaled weight instead.
                body.ApplyForce((_gravity * (scale * body.Mass)).ToAether());
            }

            var constraints = rigidbody.Constraints;
            if ((constraints & RigidbodyConstraints2D.FreezePosition) != 0)
            {
                ZeroFrozenVelocity(body, constraints);
            }
        }
    }

    private void ApplyPostStepConstraints()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var constraints = rigidbody.Constraints;
            if ((constraints & RigidbodyConstraints2D.FreezePosition) == 0)
            {
                continue;
            }

            var body = rigidbody.Body!;
            var p = body.Position;
            var frozen = rigidbody.FrozenPosition;
            if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                p.X = frozen.X;
            }

            if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                p.Y = frozen.Y;
            }

            ZeroFrozenVelocity(body, constraints);
            body.SetTransform(p, body.Rotation);
        }
    }

    /// <summary>Clears the velocity along the frozen axes.</summary>
    private static void ZeroFrozenVelocity(Body body, RigidbodyConstraints2D constraints)
    {
        var v = body.LinearVelocity;
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0)
        {
            v.X = 0f;
        }

        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0)
        {
            v.Y = 0f;
        }

        body.LinearVelocity = v;
    }

    /// <summary>Keeps the poses of the last two steps of interpolated bodies.</summary>
    private void RememberStepPoses()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            if (rigidbody.Interpolation != RigidbodyInterpolation2D.None)
            {
                var body = rigidbody.Body!;
                rigidbody.PreviousPosition = rigidbody.StepPosition;
                rigidbody.PreviousAngle = rigidbody.StepAngle;
                rigidbody.StepPosition = body.Position.ToNumerics();
                rigidbody.StepAngle = body.Rotation;
            }
        }
    }

    /// <summary>
    /// Writes the drawn pose of interpolated bodies: the fraction of a step the clock is past the last step blends
    /// the pose before it towards the current one (or, extrapolating, moves the current one on by its velocity).
    /// </summary>
    internal void ShowInterpolatedPoses(Timing.TimeState time)
    {
        var step = time.FixedDeltaTime;
        if (step <= 0f)
        {
            return;
        }

        var alpha = Math.Clamp(time.FixedAccumulator / step, 0f, 1f);
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Body!;
            if (rigidbody.Interpolation == RigidbodyInterpolation2D.None || body.BodyType == BodyType.Static || !body.Awake)
            {
                continue;
            }

            var (position, angle) = rigidbody.BlendedPose(body, alpha, step, out var placed);
            if (placed)
            {
                rigidbody.ResetInterpolation(position, angle);
            }

            rigidbody.ShowDrawnPose(position, angle);
        }
    }

    /// <summary>Puts the simulated pose back where the transform still shows the drawn one.</summary>
    internal void ShowSimulatedPoses()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            rigidbody.ShowSimulatedPose();
        }
    }

    private void WriteBodiesToTransforms()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Body!;
            if (body.BodyType == BodyType.Static || !body.Awake)
            {
                continue;
            }

            var position = body.Position.ToNumerics();
            var angle = body.Rotation;
            if (position != rigidbody.LastSyncedPosition || angle != rigidbody.LastSyncedAngle)
            {
                rigidbody.WritePoseToTransform(position, angle);
            }
        }
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D colliderA || b.Tag is not Collider2D colliderB)
        {
            return true;
        }

        return Layers.ShouldCollide(colliderA.SceneObject.Layer, colliderB.SceneObject.Layer);
    }

    internal static void LogCallbackFailure(Component component, Exception exception) =>
        Log.Always(LogLevel.Error, $"{component.GetType().Name} on '{component.SceneObject.Name}': {exception}");
}
