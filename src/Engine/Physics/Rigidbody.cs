/*
 * Holds the settings of a 3D body on the component and applies them to a Jitter body that exists
 * only between activation and deactivation. Setters store the value first and touch Body only when
 * there is one; CreateBody later applies what was stored. PhysicsWorld3D compares the transform
 * with LastSyncedPosition and LastSyncedRotation before each step to detect moves made by code,
 * and calls WritePose after it. Whatever writes the transform on the body's behalf must therefore
 * update those two values as well. Mass goes through ApplyMass, which needs shapes and a dynamic
 * body.
 */
using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Dynamics;

namespace Fletch.Engine.Physics;

/// <summary>
/// A 3D physics body over Jitter2. Colliders on its object and its children move with it. Angular velocity is in
/// radians per second. Moving the transform teleports the body; after each step the body writes its pose back.
/// </summary>
public sealed class Rigidbody : Component
{
    private readonly BodyColliders<Collider> _colliders = new();
    private PhysicsWorld3D? _world;
    [SerializeField]
    private float _mass = 1f;
    [SerializeField]
    private bool _isKinematic;
    [SerializeField]
    private bool _useGravity = true;
    [SerializeField]
    private float _drag;
    [SerializeField]
    private float _angularDrag = 0.05f;
    /// <summary>
    /// Velocities set while there is no body wait here until CreateBody hands them over and clears
    /// them.
    /// </summary>
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngularVelocity;

    internal RigidBody? Body { get; private set; }

    /// <summary>
    /// True throughout DestroyBody, including the part where Body is still set, so code called from
    /// there can tell that the body is on its way out.
    /// </summary>
    internal bool IsDetaching { get; private set; }

    internal Vector3 LastSyncedPosition { get; set; }

    internal Quaternion LastSyncedRotation { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            // The floor keeps mass above zero: 0 or -3 is stored as 0.0001.
            _mass = MathF.Max(value, 0.0001f);
            ApplyMass();
        }
    }

    /// <summary>Kinematic bodies are moved by code only; forces and contacts leave them alone.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            // Stored before ApplyMass runs, because ApplyMass reads this field and skips kinematic
            // bodies. A mass set while kinematic thus reaches the body only when it turns dynamic
            // again.
            _isKinematic = value;
            if (Body is { } body)
            {
                body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value)
                {
                    // A kinematic body still moves by its velocity, so what it had as a dynamic
                    // body is cleared to stop it drifting on.
                    body.Velocity = default;
                    body.AngularVelocity = default;
                }

                ApplyMass();
                body.SetActivationState(true);
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Body?.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            ApplyDamping();
        }
    }

    public Vector3 Position
    {
        // With a body, this is the simulated pose: after a direct move of the transform it still
        // returns the old position until the next step syncs it.
        get => Body is { } body ? body.Position.ToNumerics() : Transform.Position;
        set
        {
            Transform.Position = value;
            if (Body is { } body)
            {
                body.Position = value.ToJitter();
                body.SetActivationState(true);
                LastSyncedPosition = value;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Body is { } body ? body.Orientation.ToNumerics() : Transform.Rotation;
        set
        {
            var rotation = Quaternion.Normalize(value);
            Transform.Rotation = rotation;
            if (Body is { } body)
            {
                body.Orientation = rotation.ToJitter();
                body.SetActivationState(true);
                // Reads the rotation back because a parented transform may return slightly
                // different bits than were written, and the next sync would take that for a move.
                LastSyncedRotation = Transform.Rotation;
            }
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity.ToNumerics() : _pendingVelocity;
        set
        {
            if (Body is { } body)
            {
                body.Velocity = value.ToJitter();
                // Setting zero does not wake a sleeping body, so code that clears the velocity
                // every frame lets it rest.
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
            else
            {
                _pendingVelocity = value;
            }
        }
    }

    /// <summary>Angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity.ToNumerics() : _pendingAngularVelocity;
        set
        {
            if (Body is { } body)
            {
                body.AngularVelocity = value.ToJitter();
                if (value != Vector3.Zero)
                {
                    body.SetActivationState(true);
                }
            }
            else
            {
                _pendingAngularVelocity = value;
            }
        }
    }

    public bool IsSleeping() => Body is { } body && !body.IsActive;

    public void Sleep() => Body?.SetActivationState(false);

    public void WakeUp() => Body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // Unlike velocity, a force given without a body is dropped and not kept for later.
        if (Body is not { } body || _isKinematic)
        {
            return;
        }

        var f = force.ToJitter();
        body.SetActivationState(true);
        switch (mode)
        {
            case ForceMode.Impulse:
                body.ApplyImpulse(f, true);
                break;
            case ForceMode.VelocityChange:
                // Changes the velocity directly, so the result does not depend on mass.
                body.Velocity += f;
                body.SetActivationState(true);
                break;
            case ForceMode.Acceleration:
                // Multiplying by mass cancels the division in the solver: an acceleration of 3 on
                // a mass of 2 becomes a force of 6, which again accelerates it by 3.
                var scaled = f * body.Mass;
                body.AddForce(scaled, true);
                break;
            default:
                body.AddForce(f, true);
                break;
        }
    }

    /// <summary>A force or impulse at a world point.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (Body is not { } body || _isKinematic)
        {
            return;
        }

        var f = force.ToJitter();
        var p = position.ToJitter();
        body.SetActivationState(true);
        if (mode is ForceMode.Impulse or ForceMode.VelocityChange)
        {
            body.ApplyImpulse(f, p, true);
        }
        else
        {
            body.AddForce(f, p, true);
        }
    }

    /// <summary>Recomputes the centre of mass from the colliders (the body origin stays the object's origin).</summary>
    public void ResetCenterOfMass() => ApplyMass();

    /// <summary>Recomputes the inertia tensor from the colliders and <see cref="Mass"/>.</summary>
    public void ResetInertiaTensor() => ApplyMass();

    protected override void OnActivated()
    {
        _world = PhysicsWorld3D.ForCurrentRuntime();
        CreateBody();
    }

    protected override void OnDeactivated() => DestroyBody();

    internal void AddCollider(Collider collider)
    {
        _colliders.Add(collider);
        ApplyMass();
    }

    internal void RemoveCollider(Collider collider) => _colliders.Remove(collider);

    internal void ApplyMass()
    {
        // Without shapes there is nothing to derive inertia from, so the mass waits in _mass until
        // AddCollider or CreateBody calls this again.
        if (Body is not { } body || _isKinematic || body.Shapes.Count == 0)
        {
            return;
        }

        body.SetMassInertia(_mass);
    }

    internal void WritePose(Vector3 position, Quaternion rotation)
    {
        var transform = Transform;
        transform.Position = position;
        transform.Rotation = rotation;
        // Stores what the transform returns, not the arguments. Under a parent the two can differ
        // by rounding, and the exact comparison before the next step would then teleport and wake
        // the body.
        LastSyncedPosition = transform.Position;
        LastSyncedRotation = transform.Rotation;
    }

    private void ApplyDamping()
    {
        if (Body is { } body)
        {
            // Jitter's damping is a per-step multiplier; the drag values are rates per second at a 50 Hz step.
            var dt = Fletch.Engine.Time.FixedDeltaTime > 0f ? Fletch.Engine.Time.FixedDeltaTime : 0.02f;
            // A drag of 0.05 at a step of 0.02 gives 0.001. The clamp holds the product at 1 for
            // large rates, here any drag above 50. The step length is read at the time of this
            // call.
            body.Damping = (Math.Clamp(_drag * dt, 0f, 1f), Math.Clamp(_angularDrag * dt, 0f, 1f));
        }
    }

    private void CreateBody()
    {
        var world = _world!;
        var body = world.CreateBody(Transform.Position, Transform.Rotation);
        body.Tag = this;
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        // Has to be set before ApplyDamping and ApplyMass, which both return early while Body is
        // null.
        Body = body;
        LastSyncedPosition = Transform.Position;
        LastSyncedRotation = Transform.Rotation;
        ApplyDamping();
        world.AddRigidbody(this);

        // Colliders are bound before the mass is applied, since mass and inertia come from their
        // shapes.
        _colliders.BindBelow(SceneObject);
        ApplyMass();
        body.Velocity = _pendingVelocity.ToJitter();
        body.AngularVelocity = _pendingAngularVelocity.ToJitter();
        _pendingVelocity = default;
        _pendingAngularVelocity = default;
        // Comes last so that springs attach to a body that already has its shapes, mass and
        // velocity.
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
            // The order matters: constraints go while the body is still valid, then the colliders
            // let go, then the body leaves the world. Body is null before Rebind, so colliders
            // looking for a new home no longer find this one.
            world.OnBodyRemoving(this);
            _colliders.Detach();
            world.RemoveRigidbody(this);
            world.RemoveBody(body);
            Body = null;
            _colliders.Rebind();
        }
        finally
        {
            // Reset even when a step above throws, so that a later activation does not start out
            // marked as detaching.
            IsDetaching = false;
        }
    }
}
