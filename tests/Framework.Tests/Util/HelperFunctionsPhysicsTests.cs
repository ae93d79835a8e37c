/*
 * Checks the physics helpers that reset 2D and 3D bodies, pick random points in a box region and
 * sort ray hits by distance. The constructor adds a 2D physics world to a seeded runtime before
 * any test creates a body or collider. The 2D tests run a frame before calling the helper, while
 * the 3D tests call it straight after building their objects.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class HelperFunctionsPhysicsTests
{
    /// <summary>
    /// Slack for the collider bounds, which reach slightly beyond the box's nominal size.
    /// </summary>
    private const float Skin = 0.02f;

    private readonly EngineRuntime m_runtime = EngineRuntime.Create(new EngineOptions { Seed = 3 });

    public HelperFunctionsPhysicsTests() =>
        m_runtime.GetOrAddSystem(static () => new PhysicsWorld2D(new PhysicsLayerSettings()));

    [Fact]
    public void ResetRigidbody2D_stops_a_moving_body_and_turns_it_back()
    {
        var arrow = new SceneObject("arrow");
        Rigidbody2D body = arrow.AddComponent<Rigidbody2D>();
        arrow.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 0.2f);
        body.Velocity = new Vector2(5f, 3f);
        body.AngularVelocity = 90f;
        // Lets the body really move and turn first, so the reset acts on a body in motion.
        m_runtime.RunFrame(0.02);

        // The angle is in degrees and becomes the body's rotation; it is not added to the current
        // one.
        HelperFunctions.ResetRigidbody2D(body, 30f);

        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(30f, body.Rotation, 3);
    }

    [Fact]
    public void Random_positions_fall_inside_the_box_bounds()
    {
        var region = new SceneObject("region");
        region.Transform.Position = new Vector3(10f, -4f, 7f);
        region.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 2f);
        m_runtime.RunFrame(0.02);

        float minX = float.MaxValue;
        float maxX = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            // The box is centred on (10, -4) and measures 4 by 2, so x runs from 8 to 12 and y
            // from -5 to -3.
            Vector3 point = HelperFunctions.GetRandomPositionInRegion(region.GetComponent<BoxCollider2D>()!);
            minX = MathF.Min(minX, point.X);
            maxX = MathF.Max(maxX, point.X);
            // The physics bounds include the collision skin, about a hundredth of a unit.
            Assert.InRange(point.X, 8f - Skin, 12f + Skin);
            Assert.InRange(point.Y, -5f - Skin, -3f + Skin);
            // Z comes out as 0 although the region itself stands at z = 7.
            Assert.Equal(0f, point.Z);
        }

        // Guards against a helper that stays in range but returns only the centre or one side.
        Assert.True(minX < 8.5f && maxX > 11.5f, "the points cover the whole width");
    }

    [Fact]
    public void RaycastAllSorted_replaces_the_results_with_the_hits_nearest_first()
    {
        // Created out of order, so the sorted result can't come from creation order.
        foreach ((string name, float z) in new[] { ("far", 10f), ("near", 2f), ("middle", 6f) })
        {
            var box = new SceneObject(name);
            box.Transform.Position = new Vector3(0f, 0f, z);
            box.AddComponent<BoxCollider>().Size = Vector3.One;
        }

        // Starts with a stale entry, which must be gone afterwards: the count is 3, not 4.
        var results = new List<RaycastHit> { default };

        int count = HelperFunctions.RaycastAllSorted(
            new Vector3(0f, 0f, -5f), Vector3.UnitZ, 100f, results, Physics3D.DefaultRaycastLayers, Color.Red);

        Assert.Equal(3, count);
        Assert.Equal(["near", "middle", "far"], results.Select(h => h.Collider!.SceneObject.Name));
        // From z = -5 a ray of length 8 ends at z = 3. The near box begins at 1.5 and is hit; the
        // middle one begins at 5.5 and is not.
        Assert.Equal(1, HelperFunctions.RaycastAllSorted(new Vector3(0f, 0f, -5f), Vector3.UnitZ, 8f, results, Physics3D.DefaultRaycastLayers));
        Assert.Single(results);
    }

    [Fact]
    public void ResetRigidbody_stops_and_turns_a_3d_body()
    {
        var obj = new SceneObject("bone");
        obj.AddComponent<BoxCollider>().Size = Vector3.One;
        Rigidbody body = obj.AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1f, 2f, 3f);
        body.AngularVelocity = new Vector3(0f, 0f, 4f);
        Quaternion start = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);

        HelperFunctions.ResetRigidbody(body, start);

        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.Zero, body.AngularVelocity);
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(start, body.Rotation)) > 0.9999f);
    }
}
