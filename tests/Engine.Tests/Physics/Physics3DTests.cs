/*
 * Exercises the 3D physics: ray queries against touch colliders, and rigid bodies that fall,
 * sleep, take impulses and hang from a spring. Ray tests query right after placing, moving or
 * disabling an object, with no physics step between, so queries must follow the current state of
 * the scene. Body tests run PhysicsScene.Steps and then read the heights back from the transforms.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class Physics3DTests
{
    public Physics3DTests() => PhysicsScene.Create();

    /// <summary>
    /// Adds a collider without a Rigidbody, so the box does not fall: it serves as a ray target or,
    /// resized by the caller, as a static floor.
    /// </summary>
    private static SceneObject TouchBox(string name, Vector3 position, int layer = 0)
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        obj.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        return obj;
    }

    [Fact]
    public void Raycast_all_returns_colliders_nearest_first_filtered_by_layer_and_bounded_by_distance()
    {
        TouchBox("far", new Vector3(0f, 0f, 10f));
        TouchBox("near", new Vector3(0f, 0f, 2f));
        TouchBox("bow", new Vector3(0f, 0f, 6f), layer: 8);
        TouchBox("aside", new Vector3(3f, 0f, 4f));
        // The direction has length 3, yet distances are expected in world units. From z = -5 to
        // the front face of near at 2 - 0.5 = 1.5 is 6.5, not a third of it.
        var ray = new Ray(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 3f));
        var hits = new RaycastHit[8];

        var count = Physics3D.RaycastAll(ray, hits, 1000f, Physics3D.DefaultRaycastLayers);
        Assert.Equal(["near", "bow", "far"], hits.Take(count).Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(6.5f, hits[0].Distance, 3);
        Assert.Equal(new Vector3(0f, 0f, 1.5f), hits[0].Point);
        Assert.Equal(-1f, hits[0].Normal.Z, 3);

        // The mask holds only the bit of layer 8, so near and far, on layer 0, drop out.
        count = Physics3D.RaycastAll(ray, hits, 1000f, 1 << 8);
        Assert.Equal("bow", Assert.Single(hits.Take(count)).Collider!.SceneObject.Name);

        // The front faces on the ray lie 6.5, 10.5 and 14.5 from its start, so a limit of 9 keeps
        // only near.
        Assert.Equal(1, Physics3D.RaycastAll(ray, hits, 9f, Physics3D.DefaultRaycastLayers));
        Assert.True(Physics3D.Raycast(ray, out var nearest));
        Assert.Equal("near", nearest.Collider!.SceneObject.Name);
    }

    [Fact]
    public void A_moved_touch_collider_is_hit_at_its_new_place_and_a_disabled_one_not_at_all()
    {
        var target = TouchBox("target", new Vector3(0f, 0f, 5f));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);
        Assert.True(Physics3D.Raycast(ray, out _));

        target.Transform.Position = new Vector3(5f, 0f, 5f);
        Assert.False(Physics3D.Raycast(ray, out _));
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(5f, 0f, 0f), Vector3.UnitZ), out var hit));
        Assert.Same(target, hit.Collider!.SceneObject);

        target.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.False(Physics3D.Raycast(new Ray(new Vector3(5f, 0f, 0f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_convex_mesh_collider_is_hit_where_its_vertices_are()
    {
        var shard = new SceneObject("shard");
        shard.Transform.Position = new Vector3(0f, 0f, 4f);
        shard.AddComponent<MeshCollider>().Vertices =
        [
            new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 2f, 0f), new(0f, 0f, 2f),
        ];

        // The tetrahedron's corner at the origin: a ray along +z through (0.2, 0.2) enters at z = 4.
        Assert.True(Physics3D.Raycast(new Ray(new Vector3(0.2f, 0.2f, 0f), Vector3.UnitZ), out var hit));
        Assert.Equal(4f, hit.Point.Z, 2);
        // The slanted face is x + y + z = 2 in local space. At x + y = 3 the ray crosses the
        // bounding box but misses the mesh, so a box in place of the hull would fail here.
        Assert.False(Physics3D.Raycast(new Ray(new Vector3(1.5f, 1.5f, 0f), Vector3.UnitZ), out _));
    }

    [Fact]
    public void A_rigid_body_falls_onto_a_static_box_and_a_kinematic_one_stays_put()
    {
        // A centre at -0.5 and a height of 1 put the floor's top at y = 0, so the crate comes to
        // rest with its centre near 0.5.
        TouchBox("floor", new Vector3(0f, -0.5f, 0f)).GetComponent<BoxCollider>()!.Size = new Vector3(20f, 1f, 20f);
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        var body = crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
        body.Mass = 2f;

        var frozen = new SceneObject("frozen");
        frozen.Transform.Position = new Vector3(4f, 3f, 0f);
        var kinematic = frozen.AddComponent<Rigidbody>();
        kinematic.IsKinematic = true;
        frozen.AddComponent<SphereCollider>();

        PhysicsScene.Steps(150);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(3f, frozen.Transform.Position.Y, 3);

        body.AddForce(new Vector3(0f, 10f, 0f), ForceMode.Impulse);
        // The impulse must change the velocity at once, before any step: 10 divided by the mass of
        // 2 gives 5.
        Assert.Equal(5f, body.Velocity.Y, 2);

        body.IsKinematic = true;
        // Removes the speed left by the impulse, so that the height check after ten steps tests
        // only that a kinematic body ignores gravity.
        body.Velocity = Vector3.Zero;
        body.Position = new Vector3(0f, 5f, 0f);
        PhysicsScene.Steps(10);
        Assert.Equal(5f, crate.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_push_wakes_it()
    {
        TouchBox("floor", new Vector3(0f, -0.5f, 0f)).GetComponent<BoxCollider>()!.Size = new Vector3(20f, 1f, 20f);
        var shard = new SceneObject("shard");
        shard.Transform.Position = new Vector3(0f, 0.6f, 0f);
        var body = shard.AddComponent<Rigidbody>();
        shard.AddComponent<BoxCollider>();
        Assert.False(body.IsSleeping());

        PhysicsScene.Steps(300);
        Assert.True(body.IsSleeping());
        // Measured and not assumed to be 0.5, since a resting contact may sink or float a little;
        // the push is judged by the rise from here.
        var resting = shard.Transform.Position.Y;
        body.AddForce(new Vector3(0f, 3f, 0f), ForceMode.Impulse);
        PhysicsScene.Steps(2);
        Assert.False(body.IsSleeping());
        Assert.True(shard.Transform.Position.Y > resting + 0.05f);
    }

    [Fact]
    public void A_spring_holds_a_load_below_its_anchor()
    {
        var anchor = new SceneObject("anchor");
        anchor.Transform.Position = new Vector3(0f, 10f, 0f);
        var anchorBody = anchor.AddComponent<Rigidbody>();
        anchorBody.IsKinematic = true;
        anchor.AddComponent<SphereCollider>().Radius = 0.1f;

        var load = new SceneObject("load");
        load.Transform.Position = new Vector3(0f, 8f, 0f);
        var loadBody = load.AddComponent<Rigidbody>();
        load.AddComponent<SphereCollider>().Radius = 0.2f;
        loadBody.Mass = 1f;

        var spring = anchor.AddComponent<SpringJoint>();
        // The joint sits on the kinematic anchor and names the load as its connected body, so only
        // the load can move.
        spring.ConnectedBody = loadBody;
        spring.Spring = 1000f;
        spring.Damper = 60f;
        // The load starts 2 below the anchor, exactly at this distance. By Hooke's law a mass of 1
        // on a stiffness of 1000 sags only about 0.01, well inside the range accepted below.
        spring.MaxDistance = 2f;
        PhysicsScene.Steps(200);

        Assert.True(spring.IsBuilt);
        Assert.InRange(load.Transform.Position.Y, 7.7f, 8.1f);
    }
}
