/*
 * Keeps two copies of each pose, the transform's and the Jitter2 body's, in step with each other.
 * Step pushes moved transforms into bodies, builds springs that are still unbuilt, simulates, then
 * hands the poses of active bodies back through Rigidbody.WritePose. Ray casts run through
 * CastOnce and its callback AcceptsProxy, which share _rayMask and _excluded, so one cast must
 * finish before another begins. _colliderByShape leads from a Jitter shape back to its collider,
 * and a shape missing from it cannot be hit by a ray. Rigidbody reports its body's creation and
 * removal here, so that springs can follow.
 */
using System.Numerics;

using Fletch.Engine.Hosting;

using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Jitter2.SoftBodies;

namespace Fletch.Engine.Physics;

/// <summary>
/// The 3D physics world of one runtime over Jitter2: bodies with box, sphere and convex mesh colliders, springs,
/// and ray casts against colliders with layer masks. Stepped single-threaded in the fixed step, after 2D physics.
/// </summary>
public sealed class PhysicsWorld3D : IEngineSystem, IBroadPhaseFilter, IDisposable
{
    private const float UnboundedRayLength = 100_000f;

    private readonly World _world;
    private readonly List<Rigidbody> _rigidbodies = [];
    private readonly List<Collider> _staticColliders = [];
    private readonly List<SpringJoint> _springs = [];
    /// <summary>
    /// Keyed by object identity, so two shapes that might compare as equal still lead to their own
    /// colliders.
    /// </summary>
    private readonly Dictionary<RigidBodyShape, Collider> _colliderByShape = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Proxies already reported by the running cast; CastOnce appends to it and AcceptsProxy
    /// rejects whatever it holds.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _excluded = [];
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    /// <summary>
    /// The filter callback receives only a proxy, so CastOnce leaves the layer mask here for it
    /// before casting.
    /// </summary>
    private int _rayMask;

    public PhysicsWorld3D()
    {
        _world = new World();
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = this;
        _rayFilter = AcceptsProxy;
    }

    public int Order => -50;

    public Vector3 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToJitter();
    }

    /// <summary>Whether ray casts report trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    internal RigidBody NullBody => _world.NullBody;

    public static PhysicsWorld3D ForCurrentRuntime() => EngineRuntime.Current.GetOrAddSystem(static () => new PhysicsWorld3D());

    public void OnFixedStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>The runtime is replaced: the Jitter world frees its memory.</summary>
    void IEngineSystem.OnShutdown() => Dispose();

    public void Dispose() => _world.Dispose();

    public void Step(float dt)
    {
        if (_rigidbodies.Count == 0 && _springs.Count == 0)
        {
            // Static touch colliders only: keep the tree current for ray casts without simulating.
            SyncStatics();
            return;
        }

        // Must come before the simulation: otherwise a transform moved by code since the last step
        // would be overwritten by the body's old pose in the loop below.
        SyncTransformsToBodies();
        foreach (var spring in _springs)
        {
            if (!spring.IsBuilt)
            {
                spring.TryBuild();
            }
        }

        _world.Step(dt, false);
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Body!;
            // Sleeping and static bodies did not move, so their transforms are left untouched.
            // Kinematic bodies pass this test and are written back when active.
            if (body.MotionType == MotionType.Static || !body.IsActive)
            {
                continue;
            }

            rigidbody.WritePose(body.Position.ToNumerics(), body.Orientation.ToNumerics());
        }
    }

    /// <summary>The nearest collider on the ray, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask)
    {
        // Cleared first so that an earlier cast cannot hide a collider, and again afterwards so
        // that the list does not keep removed shapes alive.
        _excluded.Clear();
        var found = CastOnce(ray, maxDistance, layerMask, out hit);
        _excluded.Clear();
        return found;
    }

    /// <summary>Every collider on the ray, nearest first; returns how many went into <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance, int layerMask)
    {
        // The array length caps the work: with three shapes on the ray and room for two, the
        // nearest two are returned and no third cast is made. An empty array returns 0 without
        // casting. Exclusion is by shape, so a collider registered with several shapes can fill
        // several entries.
        _excluded.Clear();
        var count = 0;

        // Jitter reports the nearest hit only: cast again while excluding what was found, which yields hits in order.
        while (count < results.Length && CastOnce(ray, maxDistance, layerMask, out var hit))
        {
            results[count++] = hit;
        }

        _excluded.Clear();
        return count;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Pairs with a shape that is not registered here are let through, since there is no
        // collider to read a layer or trigger flag from.
        if (proxyA is not RigidBodyShape shapeA || proxyB is not RigidBodyShape shapeB ||
            !_colliderByShape.TryGetValue(shapeA, out var a) || !_colliderByShape.TryGetValue(shapeB, out var b))
        {
            return true;
        }

        // Trigger pairs are dropped before contacts are made, so triggers never push bodies. Rays
        // still find them, because ray casts use AcceptsProxy and not this filter.
        if (a.IsTrigger || b.IsTrigger)
        {
            return false;
        }

        // 3D pairs obey the same layer matrix as 2D ones, so a change to the Physics2D layer
        // settings affects both worlds.
        return Physics2D.LayerSettings.ShouldCollide(a.SceneObject.Layer, b.SceneObject.Layer);
    }

    internal RigidBody CreateBody(Vector3 position, Quaternion rotation)
    {
        var body = _world.CreateRigidBody();
        body.Position = position.ToJitter();
        body.Orientation = rotation.ToJitter();
        return body;
    }

    internal RigidBody CreateStaticBody(Vector3 position, Quaternion rotation)
    {
        var body = CreateBody(position, rotation);
        body.MotionType = MotionType.Static;
        return body;
    }

    internal void RemoveBody(RigidBody body)
    {
        // A body that is no longer valid is skipped, which makes a second removal harmless.
        if (body.IsValid)
        {
            _world.Remove(body);
        }
    }

    /// <summary>
    /// The indexer replaces an existing entry, so registering a shape again moves it to the new
    /// collider instead of throwing.
    /// </summary>
    internal void RegisterShape(RigidBodyShape shape, Collider collider) => _colliderByShape[shape] = collider;

    internal void UnregisterShape(RigidBodyShape shape) => _colliderByShape.Remove(shape);

    internal void AddRigidbody(Rigidbody rigidbody) => _rigidbodies.Add(rigidbody);

    internal void RemoveRigidbody(Rigidbody rigidbody) => _rigidbodies.Remove(rigidbody);

    internal void AddStaticCollider(Collider collider) => _staticColliders.Add(collider);

    internal void RemoveStaticCollider(Collider collider) => _staticColliders.Remove(collider);

    internal void AddSpring(SpringJoint spring)
    {
        // A spring is held once at most, so a single RemoveSpring is enough to take it out.
        if (!_springs.Contains(spring))
        {
            _springs.Add(spring);
        }
    }

    internal void RemoveSpring(SpringJoint spring) => _springs.Remove(spring);

    internal SpringConstraint CreateSpring(RigidBody own, RigidBody connected, Vector3 anchor, Vector3 connectedAnchor)
    {
        var constraint = _world.CreateConstraint<SpringConstraint>(own, connected);
        constraint.Initialize(anchor.ToJitter(), connectedAnchor.ToJitter());
        return constraint;
    }

    internal void RemoveConstraint(Constraint constraint)
    {
        if (constraint.IsValid)
        {
            _world.Remove(constraint);
        }
    }

    /// <summary>
    /// Called while the body still exists, because the constraints refer to it. The springs stay
    /// listed, so Step or OnBodyCreated can try to build them again. DestroyConstraint must not add
    /// or remove springs, as that would break this enumeration.
    /// </summary>
    internal void OnBodyRemoving(Rigidbody rigidbody)
    {
        foreach (var spring in _springs)
        {
            if (spring.Uses(rigidbody))
            {
                spring.DestroyConstraint();
            }
        }
    }

    /// <summary>
    /// Gives waiting springs a chance as soon as their body appears, without waiting for the next
    /// Step, which retries the unbuilt ones anyway.
    /// </summary>
    internal void OnBodyCreated(Rigidbody rigidbody)
    {
        foreach (var spring in _springs)
        {
            if (!spring.IsBuilt && spring.Uses(rigidbody))
            {
                spring.TryBuild();
            }
        }
    }

    /// <summary>
    /// Finds the nearest accepted shape and, on success, adds it to _excluded, so calling again
    /// yields the next one along the ray. Callers therefore clear _excluded around their use. On
    /// failure the hit stays at its default.
    /// </summary>
    private bool CastOnce(Ray ray, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        // Static colliders moved since the last step are seen at their new place. Rigidbodies are
        // not synced here: a ray meets them where their bodies are until the next step.
        SyncStatics();
        // Positive infinity becomes 100,000 so that Jitter gets a finite length, and a negative
        // length becomes 0: -5 casts with 0.
        maxDistance = float.IsPositiveInfinity(maxDistance) ? UnboundedRayLength : MathF.Max(0f, maxDistance);
        _rayMask = layerMask;
        if (!_world.DynamicTree.RayCast(ray.Origin.ToJitter(), ray.Direction.ToJitter(), maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda))
        {
            return false;
        }

        // A false result here also ends the loop in RaycastAll.
        if (proxy is not RigidBodyShape shape || !_colliderByShape.TryGetValue(shape, out var collider) || lambda > maxDistance)
        {
            return false;
        }

        _excluded.Add(proxy);
        hit = new RaycastHit { Collider = collider, Point = ray.GetPoint(lambda), Normal = normal.ToNumerics(), Distance = lambda };
        return true;
    }

    private bool AcceptsProxy(IDynamicTreeProxy proxy)
    {
        // A destroyed collider may still have its shape in the map; rejecting it here lets the ray
        // go on to what lies behind.
        if (proxy is not RigidBodyShape shape || !_colliderByShape.TryGetValue(shape, out var collider) || collider.IsDestroyed)
        {
            return false;
        }

        foreach (var excluded in _excluded)
        {
            if (ReferenceEquals(excluded, proxy))
            {
                return false;
            }
        }

        if (collider.IsTrigger && !QueriesHitTriggers)
        {
            return false;
        }

        // The mask has one bit per layer: layer 3 gives 1 << 3 = 8, so a mask of 12 (8 + 4)
        // accepts layers 2 and 3 and rejects layer 0.
        return (_rayMask & (1 << collider.SceneObject.Layer)) != 0;
    }

    private void SyncTransformsToBodies()
    {
        foreach (var rigidbody in _rigidbodies)
        {
            var body = rigidbody.Body!;
            var transform = rigidbody.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            // The comparison is exact and works only because WritePose records what the transform
            // reads back. Any difference counts as a teleport and wakes the body.
            if (position != rigidbody.LastSyncedPosition || rotation != rigidbody.LastSyncedRotation)
            {
                body.Position = position.ToJitter();
                body.Orientation = rotation.ToJitter();
                body.SetActivationState(true);
                rigidbody.LastSyncedPosition = position;
                rigidbody.LastSyncedRotation = rotation;
            }
        }

        SyncStatics();
    }

    private void SyncStatics()
    {
        var moved = false;
        foreach (var collider in _staticColliders)
        {
            var transform = collider.Transform;
            var position = transform.Position;
            var rotation = transform.Rotation;
            if (position != collider.LastSyncedPosition || rotation != collider.LastSyncedRotation)
            {
                var body = collider.Body!;
                body.Position = position.ToJitter();
                body.Orientation = rotation.ToJitter();
                collider.LastSyncedPosition = position;
                collider.LastSyncedRotation = rotation;
                moved = true;
            }
        }

        // The tree is updated once after the loop, however many colliders moved, and not at all
        // when none did, which keeps repeated casts cheap.
        if (moved)
        {
            // Static proxies are not refreshed by a step; bring their boxes up to date for queries.
            _world.DynamicTree.Update(false, 0f);
        }
    }
}
