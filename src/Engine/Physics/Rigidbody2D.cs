using System.Numerics;

using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using nkast.Aether.Physics2D.Dynamics;

namespace Fletch.Engine.Physics;

/// <summary>
/// A 2D physics body. Colliders on its object and on child objects (without a nearer body) move with it.
/// Settings are kept on the component, so they survive while the body itself is not in the world (inactive object)
/// and a body added again at run time starts from the values written to it.
/// </summary>
/// <remarks>
/// Rotation and angular velocity are in degrees, positions in metres with y up. Moving the transform teleports the
/// body before the next step; after every step the body writes its pose back to the transform.
/// </remarks>
public sealed class Rigidbody2D : Component
{
    private readonly BodyColliders<Collider2D> _colliders = new();
    private PhysicsWorld2D? _world;
    [SerializeField]
    private RigidbodyType2D _bodyType;
    [SerializeField]
    private float _mass = 1f;
    [SerializeField]
    private float _drag;
    [SerializeField]
    private float _angularDrag = 0.05f;
    [SerializeField]
    private float _gravityScale = 1f;
    [SerializeField]
    private RigidbodyConstraints2D _constraints;
    [SerializeField]
    private CollisionDetectionMode2D _collisionDetection;
    [SerializeField]
    private bool _sleepingAllowed = true;
    private Vector2 _pendingVelocity;
    private Vector3 _writtenLocalPosition = new(float.NaN);
    private Quaternion _writtenLocalRotation;

    // Under a parent the written pose reads back through the parent's matrix, a bit off what was written; the read-back
    // is kept so that the transform still holding it is not taken for a move (which would teleport the body).
    private Vector2 _writtenWorldPosition = new(float.NaN);
    private float _writtenWorldAngle = float.NaN;
    private SyncState _beforeDrawn;
    private float _pendingAngularVelocity;

    internal Body? Body { get; private set; }

    /// <summary>Set while the body is being taken out, so its colliders do not bind to it again.</summary>
    internal bool IsDetaching { get; private set; }

    internal Vector2 LastSyncedPosition { get; set; }

    internal float LastSyncedAngle { get; set; }

    /// <summary>Position saved before a step for the frozen axes.</summary>
    internal Vector2 FrozenPosition { get; set; }

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
            {
                return;
            }

            _bodyType = value;
            if (Body is not null)
            {
                Body.BodyType = ToAether(value);
                ApplyMass();
                Body.Awake = true;
            }
        }
    }

    /// <summary>Kinematic bodies move only by their velocity and by being placed; forces and contacts do not move them.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 0.0001f);
            ApplyMass();
        }
    }

    /// <summary>Linear damping.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            Body?.LinearDamping = _drag;
        }
    }

    /// <summary>Angular damping.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            Body?.AngularDamping = _angularDrag;
        }
    }

    /// <summary>Multiplier of the world's gravity for this body; 0 switches gravity off.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            if (Body is not null)
            {
                Body.IgnoreGravity = value != 1f;
                Body.Awake = true;
            }
        }
    }

    /// <summary>
    /// How the transform shows the body between physics steps: as of the last step (None), blended from the step
    /// before towards it (Interpolate, one step behind but smooth), or moved on by the velocity (Extrapolate). The body
    /// itself (<see cref="Position"/>, <see cref="Rotation"/>) always holds the simulated pose.
    /// </summary>
    public RigidbodyInterpolation2D Interpolation { get; set; }

    /// <summary>The body's pose after the step before the last one: where interpolation starts.</summary>
    internal Vector2 PreviousPosition { get; set; }

    internal float PreviousAngle { get; set; }

    /// <summary>The body's pose after the last step.</summary>
    internal Vector2 StepPosition { get; set; }

    internal float StepAngle { get; set; }

    /// <summary>Starts interpolation afresh at a pose (after creation or a teleport).</summary>
    internal void ResetInterpolation(Vector2 position, float angle)
    {
        PreviousPosition = position;
        StepPosition = position;
        PreviousAngle = angle;
        StepAngle = angle;
    }

    /// <summary>Set while the transform shows a blended pose for drawing rather than the simulated one.</summary>
    internal bool ShowsDrawnPose { get; private set; }

    /// <summary>Shows a pose for drawing, keeping what the transform and the sync held before so it can be put back.</summary>
    internal void ShowDrawnPose(Vector2 position, float angle)
    {
        var transform = Transform;
        if (ShowsDrawnPose && HoldsWrittenPose())
        {
            // Shown again before the simulated pose came back: the pose to put back is still the one kept first.
            WritePoseToTransform(position, angle);
            return;
        }

        _beforeDrawn = new SyncState(
            transform.LocalPosition,
            transform.LocalRotation,
            _writtenLocalPosition,
            _writtenLocalRotation,
            _writtenWorldPosition,
            _writtenWorldAngle,
            LastSyncedPosition,
            LastSyncedAngle);
        WritePoseToTransform(position, angle);
        ShowsDrawnPose = true;
    }

    /// <summary>
    /// Takes the drawn pose back: the transform and the sync return exactly to their state before it (a pose written
    /// under a parent depends on the rotation it replaces, so writing the simulated pose again could differ in the
    /// last bits, and game code reading the transform would see that). Left alone when someone moved the transform.
    /// </summary>
    internal void ShowSimulatedPose()
    {
        if (!ShowsDrawnPose)
        {
            return;
        }

        ShowsDrawnPose = false;
        if (!HoldsWrittenPose())
        {
            return;
        }

        var state = _beforeDrawn;
        Transform.RestoreLocalPose(state.LocalPosition, state.LocalRotation);
        _writtenLocalPosition = state.WrittenLocalPosition;
        _writtenLocalRotation = state.WrittenLocalRotation;
        _writtenWorldPosition = state.WrittenWorldPosition;
        _writtenWorldAngle = state.WrittenWorldAngle;
        LastSyncedPosition = state.LastSyncedPosition;
        LastSyncedAngle = state.LastSyncedAngle;
    }

    /// <summary>
    /// Where the body is drawn this frame (x, y): the blend of <see cref="Interpolation"/> between the last steps, or
    /// <see cref="Position"/> when it is not interpolated. For what is drawn from a body only; the game reads
    /// <see cref="Position"/>.
    /// </summary>
    public Vector2 DrawnPosition => DrawnPose().Position;

    /// <summary>The rotation about z, in degrees, that goes with <see cref="DrawnPosition"/>.</summary>
    public float DrawnRotation => DrawnPose().Angle * Mathf.Rad2Deg;

    /// <summary>The drawn pose (angle in radians) at the current frame's point between two physics steps.</summary>
    internal (Vector2 Position, float Angle) DrawnPose()
    {
        if (Body is not { } body)
        {
            return PhysicsWorld2D.PoseOf(Transform);
        }

        var time = EngineRuntime.Current.Time;
        var step = time.FixedDeltaTime;
        var alpha = step > 0f ? Math.Clamp(time.FixedAccumulator / step, 0f, 1f) : 1f;
        return BlendedPose(body, alpha, step, out _);
    }

    /// <summary>
    /// The pose to show <paramref name="alpha"/> of a step past the last step; <paramref name="placed"/> when code
    /// moved the body since that step, which shows where it is now rather than blend across the jump.
    /// </summary>
    internal (Vector2 Position, float Angle) BlendedPose(Body body, float alpha, float step, out bool placed)
    {
        var position = body.Position.ToNumerics();
        var angle = body.Rotation;
        placed = false;
        if (Interpolation == RigidbodyInterpolation2D.None || body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !body.Awake)
        {
            return (position, angle);
        }

        if (position != StepPosition || angle != StepAngle)
        {
            placed = true;
            return (position, angle);
        }

        if (Interpolation == RigidbodyInterpolation2D.Interpolate)
        {
            return (Vector2.Lerp(PreviousPosition, position, alpha), PreviousAngle + ((angle - PreviousAngle) * alpha));
        }

        return (position + (body.LinearVelocity.ToNumerics() * (alpha * step)), angle + (body.AngularVelocity * alpha * step));
    }

    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (Body is { } body)
            {
                ApplyCollisionDetection(body, value);
            }
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null)
            {
                Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
                FrozenPosition = Body.Position.ToNumerics();
            }
        }
    }

    public bool SleepingAllowed
    {
        get => _sleepingAllowed;
        set
        {
            _sleepingAllowed = value;
            Body?.SleepingAllowed = value;
        }
    }

    /// <summary>World position of the body (x, y).</summary>
    public Vector2 Position
    {
        get => Body is { } body ? body.Position.ToNumerics() : PhysicsWorld2D.PoseOf(Transform).Position;
        set
        {
            if (Body is { } body)
            {
                // Placing a body wakes it (Aether's SetTransform does not), as a moved body is expected to act.
                body.SetTransform(value.ToAether(), body.Rotation);
                body.Awake = true;
                FrozenPosition = value;
                WritePoseToTransform(value, body.Rotation);
            }
            else
            {
                var p = Transform.Position;
                Transform.Position = new Vector3(value, p.Z);
            }
        }
    }

    /// <summary>Rotation about z in degrees.</summary>
    public float Rotation
    {
        get => (Body is { } body ? body.Rotation : PhysicsWorld2D.PoseOf(Transform).Angle) * Mathf.Rad2Deg;
        set
        {
            var radians = value * Mathf.Deg2Rad;
            if (Body is { } body)
            {
                var position = body.Position;
                body.SetTransform(position, radians);
                body.Awake = true;
                WritePoseToTransform(position.ToNumerics(), radians);
            }
            else
            {
                var pose = PhysicsWorld2D.PoseOf(Transform);
                Transform.Rotation = PhysicsWorld2D.RotateAboutZ(Transform.Rotation, radians - pose.Angle);
            }
        }
    }

    public Vector2 Velocity
    {
        get => Body is { } body ? body.LinearVelocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (Body is { } body)
            {
                body.LinearVelocity = value.ToAether();
                if (value != Vector2.Zero)
                {
                    body.Awake = true;
                }
            }
            else
            {
                _pendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second.</summary>
    public float AngularVelocity
    {
        get => (Body is { } body ? body.AngularVelocity : _pendingAngularVelocity) * Mathf.Rad2Deg;
        set
        {
            var radians = value * Mathf.Deg2Rad;
            if (Body is { } body)
            {
                body.AngularVelocity = radians;
                if (radians != 0f)
                {
                    body.Awake = true;
                }
            }
            else
            {
                _pendingAngularVelocity = radians;
            }
        }
    }

    /// <summary>Centre of mass in world space.</summary>
    public Vector2 WorldCenterOfMass => Body is { } body ? body.WorldCenter.ToNumerics() : Position;

    /// <summary>The body's rotational inertia about its centre of mass.</summary>
    public float Inertia => Body is { } body ? body.Inertia - (body.Mass * body.LocalCenter.LengthSquared()) : 0f;

    /// <summary>Whether the body currently takes part in the simulation (its object is active and it is enabled).</summary>
    public bool Simulated => Body is not null;

    public bool IsSleeping() => Body is { } body && !body.Awake;

    public bool IsAwake() => Body is { Awake: true };

    public void Sleep() => Body?.Awake = false;

    public void WakeUp() => Body?.Awake = true;

    /// <summary>A force (over the next physics step) or an impulse through the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { } body || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(force.ToAether());
        }
        else
        {
            body.ApplyForce(force.ToAether());
        }

        body.Awake = true;
    }

    /// <summary>A force or an impulse at a world point, which also turns the body.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { } body || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyLinearImpulse(force.ToAether(), position.ToAether());
        }
        else
        {
            body.ApplyForce(force.ToAether(), position.ToAether());
        }

        body.Awake = true;
    }

    /// <summary>A torque (over the next step) or an angular impulse, in newton-metres (radian based).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body is not { } body || _bodyType != RigidbodyType2D.Dynamic)
        {
            return;
        }

        if (mode == ForceMode2D.Impulse)
        {
            body.ApplyAngularImpulse(torque);
        }
        else
        {
            body.ApplyTorque(torque);
        }

        body.Awake = true;
    }

    /// <summary>Places the body at once (same as setting <see cref="Position"/>), for kinematic movement.</summary>
    public void MovePosition(Vector2 position) => Position = position;

    public void MoveRotation(float degrees) => Rotation = degrees;

    /// <summary>The velocity of the body at a world point, including its turning.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        Body is { } body ? body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : Vector2.Zero;

    /// <summary>Recomputes centre of mass and inertia from the colliders, keeping <see cref="Mass"/>.</summary>
    public void ResetMassProperties() => ApplyMass();

    protected override void OnActivated()
    {
        _world = PhysicsWorld2D.ForCurrentRuntime();
        CreateBody();
    }

    protected override void OnDeactivated() => DestroyBody();

    internal void AddCollider(Collider2D collider) => _colliders.Add(collider);

    internal void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    /// <summary>Spreads <see cref="Mass"/> over the colliders by area, so centre of mass and inertia follow the shapes.</summary>
    internal void ApplyMass()
    {
        if (Body is not { } body || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
        {
            return;
        }

        var area = 0f;
        foreach (var fixture in body.FixtureList)
        {
            fixture.Shape.Density = 1f;
            area += fixture.Shape.MassData.Area;
        }

        if (area > 1e-9f)
        {
            var density = _mass / area;
            foreach (var fixture in body.FixtureList)
            {
                fixture.Shape.Density = density;
            }

            body.ResetMassData();
        }
        else
        {
            body.ResetMassData();
            body.Mass = _mass;
        }
    }

    internal void WritePoseToTransform(Vector2 position, float angle)
    {
        var transform = Transform;
        if (transform.Parent is null)
        {
            // The common case, a root object: write local values directly, with a plain z rotation when it is one.
            var local = transform.LocalPosition;
            if (local.X != position.X || local.Y != position.Y)
            {
                transform.LocalPosition = new Vector3(position, local.Z);
            }

            var rotation = transform.LocalRotation;
            if (MathF.Abs(rotation.X) < 1e-6f && MathF.Abs(rotation.Y) < 1e-6f)
            {
                var (sin, cos) = MathF.SinCos(angle * 0.5f);
                transform.LocalRotation = new Quaternion(0f, 0f, sin, cos);
            }
            else
            {
                var currentAngle = PhysicsWorld2D.AngleOf(rotation);
                if (MathF.Abs(currentAngle - angle) > 1e-6f)
                {
                    transform.LocalRotation = PhysicsWorld2D.RotateAboutZ(rotation, angle - currentAngle);
                }
            }

            _writtenLocalPosition = transform.LocalPosition;
            _writtenLocalRotation = transform.LocalRotation;
        }
        else
        {
            var current = transform.Position;
            var currentAngle = PhysicsWorld2D.AngleOf(transform.Rotation);
            if (current.X != position.X || current.Y != position.Y)
            {
                transform.Position = new Vector3(position, current.Z);
            }

            if (MathF.Abs(currentAngle - angle) > 1e-6f)
            {
                transform.Rotation = PhysicsWorld2D.RotateAboutZ(transform.Rotation, angle - currentAngle);
            }

            (_writtenWorldPosition, _writtenWorldAngle) = PhysicsWorld2D.PoseOf(transform);
        }

        LastSyncedPosition = position;
        LastSyncedAngle = angle;
    }

    /// <summary>Whether the transform still holds exactly the pose the body last wrote to it.</summary>
    internal bool HoldsWrittenPose()
    {
        var transform = Transform;
        if (transform.Parent is null)
        {
            // A cheap check that needs no world matrix.
            return transform.LocalPosition == _writtenLocalPosition && transform.LocalRotation == _writtenLocalRotation;
        }

        var (position, angle) = PhysicsWorld2D.PoseOf(transform);
        return position == _writtenWorldPosition && angle == _writtenWorldAngle;
    }

    /// <summary>The transform's pose when someone moved it since the body last wrote it; false when unchanged.</summary>
    internal bool TryGetMovedPose(out Vector2 position, out float angle)
    {
        if (HoldsWrittenPose())
        {
            position = LastSyncedPosition;
            angle = LastSyncedAngle;
            return false;
        }

        var transform = Transform;
        (position, angle) = PhysicsWorld2D.PoseOf(transform);
        if (position == LastSyncedPosition && MathF.Abs(angle - LastSyncedAngle) <= 1e-5f)
        {
            return false;
        }

        LastSyncedPosition = position;
        LastSyncedAngle = angle;
        if (transform.Parent is null)
        {
            _writtenLocalPosition = transform.LocalPosition;
            _writtenLocalRotation = transform.LocalRotation;
        }
        else
        {
            (_writtenWorldPosition, _writtenWorldAngle) = (position, angle);
        }

        return true;
    }

    private static void ApplyCollisionDetection(Body body, CollisionDetectionMode2D mode) =>
        body.IsBullet = mode == CollisionDetectionMode2D.Continuous;

    private void CreateBody()
    {
        var world = _world!;
        var pose = PhysicsWorld2D.PoseOf(Transform);
        var body = world.CreateBody(pose.Position, pose.Angle, ToAether(_bodyType));
        body.Tag = this;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        body.IgnoreGravity = _gravityScale != 1f;
        ApplyCollisionDetection(body, _collisionDetection);
        body.FixedRotation = (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        body.SleepingAllowed = _sleepingAllowed;
        Body = body;
        LastSyncedPosition = pose.Position;
        LastSyncedAngle = pose.Angle;
        FrozenPosition = pose.Position;
        ResetInterpolation(pose.Position, pose.Angle);
        world.AddRigidbody(this);

        // Colliders below that have no nearer body move from their static bodies (or from nothing) onto this one.
        _colliders.BindBelow(SceneObject);
        ApplyMass();
        if (_pendingVelocity != Vector2.Zero || _pendingAngularVelocity != 0f)
        {
            body.LinearVelocity = _pendingVelocity.ToAether();
            body.AngularVelocity = _pendingAngularVelocity;
            _pendingVelocity = Vector2.Zero;
            _pendingAngularVelocity = 0f;
        }

        world.OnBodyCreated(this);
    }

    private void DestroyBody()
    {
        var body = Body;
        var world = _world;
        if (body is null || world is null)
        {
            return;
        }

        IsDetaching = true;
        try
        {
            world.OnBodyRemoving(this);
            _colliders.Detach();
            world.RemoveRigidbody(this);
            world.RemoveBody(body);
            Body = null;

            // The colliders stay in the world: static, or on a body further up.
            _colliders.Rebind();
        }
        finally
        {
            IsDetaching = false;
        }
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    private readonly record struct SyncState(
        Vector3 LocalPosition,
        Quaternion LocalRotation,
        Vector3 WrittenLocalPosition,
        Quaternion WrittenLocalRotation,
        Vector2 WrittenWorldPosition,
        float WrittenWorldAngle,
        Vector2 LastSyncedPosition,
        float LastSyncedAngle);
}
