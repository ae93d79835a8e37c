/*
 * Ties a 3D shape to a physics body for as long as the component is active. Activation fetches the
 * world and calls Bind, which picks a rigidbody or creates a static body, places the subclass's
 * shape on it and registers that shape with the world. Unbind reverses this, while ForgetBody only
 * drops the references and the registration when the body itself is going. Shape, body and
 * ownership flag are set and cleared together.
 */
using System.Numerics;

using Fletch.Engine.Content;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the 3D colliders. A collider attaches to the nearest active <see cref="Rigidbody"/> on its object or a
/// parent; without one it is a static collider (the touch colliders that camera rays hit).
/// </summary>
public abstract class Collider : Component, IBodyCollider
{
    private PhysicsWorld3D? _world;
    private RigidBody? _body;
    /// <summary>
    /// True only for a static body made by Bind; it tells Unbind to remove the whole body rather
    /// than just the shape.
    /// </summary>
    private bool _ownsBody;
    [SerializeField]
    private Vector3 _center;
    [SerializeField]
    private bool _isTrigger;

    /// <summary>Triggers are found by ray casts but take no part in collisions.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Centre of the shape in the collider's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    [field: NonSerialized]
    public Rigidbody? AttachedRigidbody { get; private set; }

    internal RigidBodyShape? Shape { get; private set; }

    internal RigidBody? Body => _body;

    internal Vector3 LastSyncedPosition { get; set; }

    internal Quaternion LastSyncedRotation { get; set; }

    protected override void OnActivated()
    {
        // Must come before Bind, which does nothing without a world.
        _world = PhysicsWorld3D.ForCurrentRuntime();
        Bind();
    }

    protected override void OnDeactivated() => Unbind();

    /// <summary>The shape in the collider's local space, scaled by <paramref name="scale"/>; null when degenerate.</summary>
    internal abstract RigidBodyShape? CreateLocalShape(Vector3 scale);

    protected void ShapeChanged()
    {
        // Before activation a setter only stores its value; Bind reads it later.
        if (_world is not null && IsActivated && !IsDestroyed)
        {
            Bind();
        }
    }

    bool IBodyCollider.CanJoinWorld => IsActivated && !IsDestroyed;

    void IBodyCollider.Bind() => Bind();

    void IBodyCollider.ForgetBody() => ForgetBody();

    internal void Bind()
    {
        // Starting from a clean state lets Bind be called repeatedly without leaving a second
        // shape behind.
        Unbind();
        var world = _world;
        if (world is null || !IsActivated || IsDestroyed)
        {
            return;
        }

        var rigidbody = FindRigidbody();
        // A rigidbody without a body yet leaves the collider unbound until Bind runs again,
        // instead of making it static.
        if (rigidbody is not null && rigidbody.Body is null)
        {
            return;
        }

        var scale = Transform.LossyScale;
        var local = CreateLocalShape(new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (local is null)
        {
            return;
        }

        RigidBody body;
        Vector3 offset;
        Quaternion rotation;
        if (rigidbody is not null)
        {
            body = rigidbody.Body!;
            var bodyTransform = rigidbody.Transform;
            var inverse = Quaternion.Inverse(bodyTransform.Rotation);
            // Takes the centre from world space into the body's rotated frame without dividing by
            // the body's scale, so the offset stays in world units: body at x = 1, centre at x =
            // 3, no rotation, gives 2.
            offset = Vector3.Transform(Transform.TransformPoint(_center) - bodyTransform.Position, inverse);
            rotation = Quaternion.Normalize(inverse * Transform.Rotation);
            AttachedRigidbody = rigidbody;
        }
        else
        {
            body = world.CreateStaticBody(Transform.Position, Transform.Rotation);
            _ownsBody = true;
            // The static body already has the collider's position and rotation, so only the scaled
            // centre remains as offset.
            offset = Vector3.Transform(_center * scale, Quaternion.Identity);
            rotation = Quaternion.Identity;
            LastSyncedPosition = Transform.Position;
            LastSyncedRotation = Transform.Rotation;
            world.AddStaticCollider(this);
        }

        RigidBodyShape shape = local;
        // The wrapper is needed only when the shape is shifted or turned relative to its body.
        if (offset.LengthSquared() > 1e-12f || !rotation.IsIdentity)
        {
            var matrix = JMatrix.CreateFromQuaternion(rotation.ToJitter());
            shape = new TransformedShape(local, offset.ToJitter(), matrix);
        }

        Shape = shape;
        _body = body;
        world.RegisterShape(shape, this);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rigidbody?.AddCollider(this);
    }

    internal void Unbind()
    {
        var world = _world;
        if (Shape is { } shape && _body is { } body && world is not null)
        {
            world.UnregisterShape(shape);
            if (_ownsBody)
            {
                world.RemoveStaticCollider(this);
                world.RemoveBody(body);
            }
            else if (body.IsValid)
            {
                // Other colliders may share this body, so only this shape comes off. The mass is
                // applied after the collider has left the rigidbody, and AttachedRigidbody must
                // stay set until then.
                body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                AttachedRigidbody?.RemoveCollider(this);
                AttachedRigidbody?.ApplyMass();
            }
        }

        Shape = null;
        _body = null;
        _ownsBody = false;
        AttachedRigidbody = null;
    }

    /// <summary>The body went away with the shape on it.</summary>
    internal void ForgetBody()
    {
        if (Shape is { } shape)
        {
            // The body is left alone here, but the world's entry for the shape still has to go.
            _world?.UnregisterShape(shape);
        }

        Shape = null;
        _body = null;
        _ownsBody = false;
        AttachedRigidbody = null;
    }

    private Rigidbody? FindRigidbody()
    {
        // Searches this object first and then each parent, so the nearest usable rigidbody wins.
        // One that is detaching is skipped, which lets colliders rebind further up or become
        // static.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is Rigidbody rigidbody && rigidbody.IsActivated && !rigidbody.IsDestroyed && !rigidbody.IsDetaching)
                {
                    return rigidbody;
                }
            }
        }

        return null;
    }
}
