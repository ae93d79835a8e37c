using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Dynamics;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the 2D joints. The joint sits on an object with a <see cref="Rigidbody2D"/> and ties it to
/// <see cref="ConnectedBody"/>, or to a fixed point in the world when that is null. Disabling the component
/// releases the constraint; it is built again when the component and both bodies are back.
/// </summary>
public abstract class Joint2D : Component
{
    [SerializeField]
    private Rigidbody2D? _connectedBody;
    [SerializeField]
    private Vector2 _anchor;
    [SerializeField]
    private Vector2 _connectedAnchor;
    [SerializeField]
    private bool _autoConfigureConnectedAnchor = true;
    [SerializeField]
    private bool _enableCollision;
    private PhysicsWorld2D? _world;
    private Rigidbody2D? _ownBody;

    /// <summary>The other body; null ties the joint to the world.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            _connectedBody = value;
            Rebuild();
        }
    }

    /// <summary>The joint point in the local space of this object.</summary>
    public Vector2 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Rebuild();
        }
    }

    /// <summary>The joint point in the connected body's local space (world space without a connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get => _connectedAnchor;
        set
        {
            _connectedAnchor = value;
            _autoConfigureConnectedAnchor = false;
            Rebuild();
        }
    }

    /// <summary>When set, the connected anchor is computed so that it starts where <see cref="Anchor"/> is.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => _autoConfigureConnectedAnchor;
        set
        {
            _autoConfigureConnectedAnchor = value;
            Rebuild();
        }
    }

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            _enableCollision = value;
            AetherJoint?.CollideConnected = value;
        }
    }

    /// <summary>The body this joint is on.</summary>
    public Rigidbody2D? AttachedRigidbody => _ownBody ?? GetComponent<Rigidbody2D>();

    /// <summary>True while the constraint acts in the world.</summary>
    public bool IsBuilt => AetherJoint is not null;

    internal AetherJoint? AetherJoint { get; private set; }

    protected override void OnActivated()
    {
        _world = PhysicsWorld2D.ForCurrentRuntime();
        _world.AddJoint(this);
        TryBuild();
    }

    protected override void OnDeactivated()
    {
        DestroyJoint();
        _world?.RemoveJoint(this);
    }

    internal bool Uses(Rigidbody2D rigidbody) =>
        ReferenceEquals(rigidbody, _ownBody) || ReferenceEquals(rigidbody, _connectedBody) ||
        ReferenceEquals(rigidbody.SceneObject, SceneObject);

    internal void TryBuild()
    {
        if (AetherJoint is not null || _world is null || !IsActivated || IsDestroyed)
        {
            return;
        }

        var own = GetComponent<Rigidbody2D>();
        if (own?.Body is not { } ownBody)
        {
            return;
        }

        Body otherBody;
        if (_connectedBody is not null)
        {
            if (_connectedBody.IsDestroyed || _connectedBody.Body is not { } connected)
            {
                return;
            }

            otherBody = connected;
        }
        else
        {
            otherBody = _world.AnchorBody;
        }

        var worldAnchor = Transform.TransformPoint(new Vector3(_anchor, 0f));
        var anchorOnOwn = new Vector2(worldAnchor.X, worldAnchor.Y);
        if (_autoConfigureConnectedAnchor)
        {
            _connectedAnchor = _connectedBody is null
                ? anchorOnOwn
                : ToVector2(_connectedBody.Transform.InverseTransformPoint(worldAnchor));
        }

        var connectedWorld = _connectedBody is null
            ? _connectedAnchor
            : ToVector2(_connectedBody.Transform.TransformPoint(new Vector3(_connectedAnchor, 0f)));

        // Aether's body A is the connected side, so joint angles read as this body relative to the connected one.
        var joint = CreateJoint(
            otherBody,
            ownBody,
            otherBody.GetLocalPoint(connectedWorld.ToAether()).ToNumerics(),
            ownBody.GetLocalPoint(anchorOnOwn.ToAether()).ToNumerics(),
            Vector2.Distance(connectedWorld, anchorOnOwn));
        joint.CollideConnected = _enableCollision;
        joint.Tag = this;
        _world.AddAetherJoint(joint);
        _ownBody = own;
        AetherJoint = joint;
        ownBody.Awake = true;
        otherBody.Awake = true;
    }

    internal void DestroyJoint()
    {
        var joint = AetherJoint;
        if (joint is null)
        {
            return;
        }

        AetherJoint = null;
        _ownBody = null;

        // Removing a joint does not wake the bodies, and a sleeping body would keep hanging in the air.
        joint.BodyA?.Awake = true;
        joint.BodyB?.Awake = true;
        _world?.RemoveAetherJoint(joint);
    }

    /// <summary>Creates the Aether joint between <paramref name="connected"/> (A) and <paramref name="own"/> (B).</summary>
    private protected abstract AetherJoint CreateJoint(Body connected, Body own, Vector2 localAnchorConnected, Vector2 localAnchorOwn, float currentDistance);

    /// <summary>Drops and rebuilds the constraint after a setting changed.</summary>
    protected void Rebuild()
    {
        if (AetherJoint is null)
        {
            return;
        }

        DestroyJoint();
        TryBuild();
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
