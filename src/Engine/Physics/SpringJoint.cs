/*
 * Keeps one Jitter spring constraint between two bodies while the component is active. Activation
 * registers with the 3D world and tries to build; the build gives up quietly while a needed body
 * is absent, so TryBuild may be called again later. Changing the connected body or an anchor
 * destroys and recreates the constraint, whereas stiffness, damping and distance changes go into
 * the existing one through ApplyParameters. Deactivation destroys the constraint before
 * unregistering from the world.
 */
using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Dynamics;
using Jitter2.SoftBodies;

namespace Fletch.Engine.Physics;

/// <summary>
/// A 3D spring from this object's <see cref="Rigidbody"/> (or a fixed point at this object when it has none) to
/// <see cref="ConnectedBody"/>. <see cref="Spring"/> is the stiffness in N/m and <see cref="Damper"/> the damping in
/// N·s/m; the spring rests at <see cref="MaxDistance"/> (clamped to at least <see cref="MinDistance"/>).
/// </summary>
public sealed class SpringJoint : Component
{
    [SerializeField]
    private Rigidbody? _connectedBody;
    [SerializeField]
    private float _spring = 10f;
    [SerializeField]
    private float _damper = 0.2f;
    [SerializeField]
    private float _minDistance;
    [SerializeField]
    private float _maxDistance;
    [SerializeField]
    private Vector3 _anchor;
    [SerializeField]
    private Vector3 _connectedAnchor;
    private PhysicsWorld3D? _world;
    private SpringConstraint? _constraint;

    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    public float Spring
    {
        get => _spring;
        set
        {
            _spring = MathF.Max(0f, value);
            ApplyParameters();
        }
    }

    public float Damper
    {
        get => _damper;
        set
        {
            _damper = MathF.Max(0f, value);
            ApplyParameters();
        }
    }

    public float MinDistance
    {
        get => _minDistance;
        set
        {
            _minDistance = MathF.Max(0f, value);
            ApplyParameters();
        }
    }

    public float MaxDistance
    {
        get => _maxDistance;
        set
        {
            _maxDistance = MathF.Max(0f, value);
            ApplyParameters();
        }
    }

    /// <summary>Anchor in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>Anchor in the connected body's local space.</summary>
    public Vector3 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            Rebuild();
        }
    }

    public bool IsBuilt => _constraint is not null;

    protected override void OnActivated()
    {
        _world = PhysicsWorld3D.ForCurrentRuntime();
        _world.AddSpring(this);
        TryBuild();
    }

    protected override void OnDeactivated()
    {
        DestroyConstraint();
        _world?.RemoveSpring(this);
    }

    /// <summary>
    /// True for either end of the spring: the connected body, or a body on this same object.
    /// </summary>
    internal bool Uses(Rigidbody rigidbody) => ReferenceEquals(rigidbody, _connectedBody) || ReferenceEquals(rigidbody.SceneObject, SceneObject);

    internal void TryBuild()
    {
        // Returning when a constraint exists makes repeated calls harmless: they cannot create a
        // second spring.
        if (_constraint is not null || _world is null || !IsActivated || IsDestroyed || _connectedBody?.Body is not { } connected)
        {
            return;
        }

        var own = GetComponent<Rigidbody>();
        RigidBody ownBody;
        if (own is not null)
        {
            // An own Rigidbody without a Body yet postpones the build; falling through to NullBody
            // would pin the spring to a fixed point instead.
            if (own.Body is null)
            {
                return;
            }

            ownBody = own.Body;
        }
        else
        {
            ownBody = _world.NullBody;
        }

        // Both anchors are converted to world space once, at build time, which is why the anchor
        // setters rebuild.
        var anchor = Transform.TransformPoint(_anchor);
        var connectedAnchor = _connectedBody.Transform.TransformPoint(_connectedAnchor);
        _constraint = _world.CreateSpring(ownBody, connected, anchor, connectedAnchor);
        ApplyParameters();
    }

    internal void DestroyConstraint()
    {
        if (_constraint is { } constraint)
        {
            // Cleared before removal, so IsBuilt is already false and a second call does nothing.
            _constraint = null;
            _world?.RemoveConstraint(constraint);
            _connectedBody?.WakeUp();
        }
    }

    private void Rebuild()
    {
        DestroyConstraint();
        TryBuild();
    }

    private void ApplyParameters()
    {
        if (_constraint is not { } constraint || _connectedBody is null)
        {
            return;
        }

        // Stiffness and damping of a mass-spring system, expressed as the frequency and damping ratio Jitter wants.
        var mass = MathF.Max(_connectedBody.Mass, 0.0001f);
        // Frequency is sqrt(k / m) / 2π, using only the connected body's mass: spring 10 and mass
        // 1 give about 0.503 Hz.
        var frequency = MathF.Sqrt(_spring / mass) / (2f * MathF.PI);
        // Ratio is c / (2·sqrt(k·m)): damper 0.2, spring 10 and mass 1 give about 0.032. Zero
        // stiffness would divide by zero, so it uses 1.
        var ratio = _spring > 0f ? _damper / (2f * MathF.Sqrt(_spring * mass)) : 1f;
        var dt = Fletch.Engine.Time.FixedDeltaTime > 0f ? Fletch.Engine.Time.FixedDeltaTime : 0.02f;
        constraint.SetSpringParameters(MathF.Max(frequency, 0.01f), ratio, dt);
        // The larger limit is the rest length: minimum 2 with maximum 0 rests at 2.
        constraint.TargetDistance = MathF.Max(_maxDistance, _minDistance);
        _connectedBody.WakeUp();
    }
}
