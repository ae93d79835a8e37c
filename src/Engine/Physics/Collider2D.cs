using System.Numerics;

using Fletch.Engine.Content;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Fletch.Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider attaches to the nearest active <see cref="Rigidbody2D"/> on its object or
/// a parent; without one it is static and keeps its own fixed body that follows its transform.
/// </summary>
public abstract class Collider2D : Component, IBodyCollider
{
    private readonly List<Fixture> _fixtures = new(1);
    private readonly List<Shape> _shapeBuffer = new(3);
    private PhysicsWorld2D? _world;
    private Body? _body;
    private bool _ownsBody;
    [SerializeField]
    private bool _isTrigger;
    [SerializeField]
    private Vector2 _offset;
    [SerializeField]
    private float _friction = 0.4f;
    [SerializeField]
    private float _bounciness;
    private bool _layerHooked;

    // Made once: a method group turned into a delegate at every (un)subscription would be garbage at every switch.
    private Action<SceneObject>? _layerChangedHandler;
    private bool _countedAsTrigger;

    /// <summary>Triggers report overlaps through trigger callbacks and take no part in the collision response.</summary>
    /// <remarks>
    /// Triggers are ordinary Aether fixtures whose contacts the world disables before solving: Aether's own sensors
    /// run an allocating overlap test every step.
    /// </remarks>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }

            _isTrigger = value;
            UpdateTriggerCount();

            // Running contacts end under their old kind and begin again under the new one.
            Refilter();
        }
    }

    /// <summary>Offset of the shape in the collider's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var fixture in _fixtures)
            {
                fixture.Friction = value;
            }
        }
    }

    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = value;
            foreach (var fixture in _fixtures)
            {
                fixture.Restitution = value;
            }
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    [field: NonSerialized]
    public Rigidbody2D? AttachedRigidbody { get; private set; }

    internal Body? Body => _body;

    internal List<Fixture> Fixtures => _fixtures;

    /// <summary>Identity of the collider in contact bookkeeping, unique within its world.</summary>
    internal int PhysicsId { get; private set; }

    internal Vector2 LastSyncedPosition { get; set; }

    /// <summary>Hooks overridden by the components that hear this collider's callbacks, as of <see cref="ReceiverMaskStamp"/>.</summary>
    internal HookMask ReceiverMask { get; set; }

    internal int ReceiverMaskStamp { get; set; }

    internal float LastSyncedAngle { get; set; }

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        var p = point.ToAether();
        foreach (var fixture in _fixtures)
        {
            if (fixture.TestPoint(ref p))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The world-space box around the collider (empty at its position when it has no fixtures).</summary>
    public Rect Bounds
    {
        get
        {
            if (_fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0f, 0f);
            }

            var minX = float.MaxValue;
            var minY = float.MaxValue;
            var maxX = float.MinValue;
            var maxY = float.MinValue;
            foreach (var fixture in _fixtures)
            {
                for (var child = 0; child < fixture.Shape.ChildCount; child++)
                {
                    fixture.GetAABB(out var box, child);
                    minX = MathF.Min(minX, box.LowerBound.X);
                    minY = MathF.Min(minY, box.LowerBound.Y);
                    maxX = MathF.Max(maxX, box.UpperBound.X);
                    maxY = MathF.Max(maxY, box.UpperBound.Y);
                }
            }

            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }

    protected override void OnActivated()
    {
        _world = PhysicsWorld2D.ForCurrentRuntime();
        if (PhysicsId == 0)
        {
            PhysicsId = _world.NextColliderId();
        }

        if (!_layerHooked)
        {
            SceneObject.LayerChanged += _layerChangedHandler ??= OnLayerChanged;
            _layerHooked = true;
        }

        Bind();
    }

    protected override void OnDeactivated()
    {
        if (_layerHooked)
        {
            SceneObject.LayerChanged -= _layerChangedHandler;
            _layerHooked = false;
        }

        Unbind();
    }

    /// <summary>Adds the collider's shapes, mapped into its body's space through <paramref name="frame"/>.</summary>
    internal abstract void BuildShapes(List<Shape> shapes, in ShapeFrame frame);

    /// <summary>Rebuilds the fixtures after a size, radius, point or offset change.</summary>
    protected void ShapeChanged()
    {
        if (_world is not null && IsActivatedForPhysics)
        {
            Bind();
        }
    }

    internal bool IsActivatedForPhysics => IsActivated && !IsDestroyed;

    bool IBodyCollider.CanJoinWorld => IsActivatedForPhysics;

    void IBodyCollider.Bind() => Bind();

    void IBodyCollider.ForgetBody() => ForgetBody();

    /// <summary>Finds the body to attach to and (re)creates the fixtures on it.</summary>
    internal void Bind()
    {
        Unbind();
        var world = _world;
        if (world is null || !IsActivatedForPhysics)
        {
            return;
        }

        var rigidbody = FindRigidbody();
        if (rigidbody is not null)
        {
            if (rigidbody.Body is null)
            {
                // The body builds itself when it activates and binds its colliders then.
                return;
            }

            AttachedRigidbody = rigidbody;
            _body = rigidbody.Body;
            rigidbody.AddCollider(this);
        }
        else
        {
            var pose = PhysicsWorld2D.PoseOf(Transform);
            _body = world.CreateStaticBody(pose.Position, pose.Angle);
            _ownsBody = true;
            LastSyncedPosition = pose.Position;
            LastSyncedAngle = pose.Angle;
            world.AddStaticCollider(this);
        }

        CreateFixtures();
        rigidbody?.ApplyMass();
    }

    internal void Unbind()
    {
        var world = _world;
        var body = _body;
        if (body is not null && world is not null)
        {
            if (_ownsBody)
            {
                world.RemoveStaticCollider(this);
                world.RemoveBody(body);
            }
            else
            {
                foreach (var fixture in _fixtures)
                {
                    body.Remove(fixture);
                }

                var rigidbody = AttachedRigidbody;
                rigidbody?.RemoveCollider(this);
                rigidbody?.ApplyMass();
            }
        }

        _fixtures.Clear();
        _body = null;
        _ownsBody = false;
        AttachedRigidbody = null;
        UpdateTriggerCount();
    }

    /// <summary>Drops the fixtures when the rigidbody's body goes away (the body takes them with it).</summary>
    internal void ForgetBody()
    {
        _fixtures.Clear();
        _body = null;
        _ownsBody = false;
        AttachedRigidbody = null;
        UpdateTriggerCount();
    }

    private void UpdateTriggerCount()
    {
        var counts = _isTrigger && _fixtures.Count > 0;
        if (counts != _countedAsTrigger && _world is not null)
        {
            _world.AdjustTriggerCount(counts ? 1 : -1);
            _countedAsTrigger = counts;
        }
    }

    /// <summary>Re-evaluates the layer filter of every contact of this collider.</summary>
    internal void Refilter()
    {
        foreach (var fixture in _fixtures)
        {
            // Changing the mask makes Aether drop the pair's contacts and filter it again.
            fixture.CollidesWith = Category.None;
            fixture.CollidesWith = Category.All;
        }

        _body?.Awake = true;
    }

    private void OnLayerChanged(SceneObject obj) => Refilter();

    private Rigidbody2D? FindRigidbody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            foreach (var component in t.SceneObject.ComponentList)
            {
                if (component is Rigidbody2D rigidbody && rigidbody.IsActivated && !rigidbody.IsDestroyed && !rigidbody.IsDetaching)
                {
                    return rigidbody;
                }
            }
        }

        return null;
    }

    private void CreateFixtures()
    {
        var body = _body!;
        body.GetTransform(out ATransform bodyTransform);
        var frame = new ShapeFrame(Transform.LocalToWorldMatrix, bodyTransform, Transform.LossyScale, _offset);
        _shapeBuffer.Clear();
        BuildShapes(_shapeBuffer, frame);
        foreach (var shape in _shapeBuffer)
        {
            var fixture = new Fixture(shape)
            {
                Friction = _friction,
                Restitution = _bounciness,
                Tag = this,
            };
            body.Add(fixture);
            _fixtures.Add(fixture);
        }

        _shapeBuffer.Clear();
        body.Awake = true;
        UpdateTriggerCount();
    }

    /// <summary>Maps points from a collider's local space into its body's local space.</summary>
    internal readonly struct ShapeFrame
    {
        private readonly Matrix4x4 _colliderToWorld;
        private readonly ATransform _body;

        public ShapeFrame(Matrix4x4 colliderToWorld, ATransform body, Vector3 lossyScale, Vector2 offset)
        {
            _colliderToWorld = colliderToWorld;
            _body = body;
            RadiusScale = MathF.Max(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
            Offset = offset;
        }

        /// <summary>Factor for radii: the larger of the collider's world scales.</summary>
        public float RadiusScale { get; }

        public Vector2 Offset { get; }

        /// <summary>A point given in the collider's local space (offset not yet added), in body space.</summary>
        public AVector2 ToBody(Vector2 local)
        {
            var world = Vector3.Transform(new Vector3(local + Offset, 0f), _colliderToWorld);
            var body = _body;
            return ATransform.Divide(new AVector2(world.X, world.Y), ref body);
        }
    }
}
