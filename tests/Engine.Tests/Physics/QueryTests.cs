/*
 * Checks the static Physics2D queries (rays, circle casts and overlaps) against small scenes of
 * blocks and circles with hand-computed distances. The constructor builds a new runtime and xUnit
 * creates the class anew for each test, so colliders do not carry over. Tests place colliders and
 * query at once, without running a frame, so a new collider must be visible to queries
 * immediately. Results go into buffers the caller owns, and the returned count tells how many
 * leading entries are valid.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Tests.Physics;

public sealed class QueryTests
{
    public QueryTests() => PhysicsScene.Create();

    /// <summary>
    /// The collider's size is left at its default of one unit square, so a block at x = 3 has its
    /// near face at 2.5. The expected distances rest on that.
    /// </summary>
    private static SceneObject Block(string name, Vector2 position, int layer = 0, bool trigger = false)
    {
        var block = new SceneObject(name) { Layer = layer };
        block.Transform.Position = new Vector3(position, 0f);
        block.AddComponent<BoxCollider2D>().IsTrigger = trigger;
        return block;
    }

    [Fact]
    public void Raycast_all_fills_the_buffer_nearest_first_and_respects_mask_and_capacity()
    {
        // Created out of distance order, so the expected order can only come from sorting by
        // distance and not from creation order.
        Block("far", new Vector2(9f, 0f));
        Block("near", new Vector2(3f, 0f));
        Block("middle", new Vector2(6f, 0f));
        Block("masked", new Vector2(4.5f, 0f), layer: 5);

        var hits = new RaycastHit2D[8];
        // The mask has every bit set but bit 5, which drops the block at 4.5 although the ray
        // passes through it.
        var count = Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 20f, ~(1 << 5));
        Assert.Equal(3, count);
        Assert.Equal(["near", "middle", "far"], hits.Take(count).Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(2.5f, hits[0].Distance, 3);
        Assert.Equal(new Vector2(2.5f, 0f), hits[0].Point);
        Assert.Equal(-1f, hits[0].Normal.X, 3);

        // Four blocks lie on the ray and three pass the mask, but the count stops at the buffer's
        // length of 2, and the nearest hit must still be among those kept.
        var small = new RaycastHit2D[2];
        Assert.Equal(2, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, small, 20f, ~(1 << 5)));
        Assert.Equal("near", small[0].Collider!.SceneObject.Name);

        // All layers count here, yet a reach of 3.9 ends just short of the masked block's face at
        // 4.0, leaving the near block alone.
        Assert.Equal(1, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX, hits, 3.9f, Physics2D.AllLayers));
        Assert.Equal("near", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX).Collider!.SceneObject.Name);
        Assert.False(Physics2D.Raycast(Vector2.Zero, -Vector2.UnitX));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_hits_it_at_distance_zero_and_triggers_can_be_left_out()
    {
        // The unit box around the origin contains the ray's start, hence distance 0; the wall's
        // top face is at y = -2.5.
        Block("around", Vector2.Zero, trigger: true);
        Block("wall", new Vector2(0f, -3f));
        var hits = new RaycastHit2D[4];

        var count = Physics2D.RaycastAll(Vector2.Zero, -Vector2.UnitY, hits, 10f);
        Assert.Equal(2, count);
        Assert.Equal("around", hits[0].Collider!.SceneObject.Name);
        Assert.Equal(0f, hits[0].Distance);

        // The same ray again: with the trigger left out, the wall moves up to index 0.
        Physics2D.QueriesHitTriggers = false;
        count = Physics2D.RaycastAll(Vector2.Zero, -Vector2.UnitY, hits, 10f);
        Assert.Equal(1, count);
        Assert.Equal("wall", hits[0].Collider!.SceneObject.Name);
    }

    [Fact]
    public void Circle_cast_all_finds_what_the_swept_circle_touches_including_overlaps_at_the_start()
    {
        // The explosion sweep: a circle of radius 1 moved one radius to the right.
        Block("inside", new Vector2(0.2f, 0f));
        // Its left edge is at 1.4 and the circle's front starts at 1, so they touch after a move
        // of 0.4, at x = 1.4.
        var right = new SceneObject("right");
        right.Transform.Position = new Vector3(1.5f, 0f, 0f);
        right.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // Mirror image of the right one: a gap of 0.4 at the start that the sweep only widens, so
        // it must not be reported.
        var left = new SceneObject("left");
        left.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        left.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // The swept circle never rises above y = 1 and this one's lowest point is 2.9.
        var above = new SceneObject("above");
        above.Transform.Position = new Vector3(1f, 3f, 0f);
        above.AddComponent<CircleCollider2D>().Radius = 0.1f;

        var hits = new RaycastHit2D[8];
        var count = Physics2D.CircleCastAll(Vector2.Zero, 1f, Vector2.UnitX, hits, 1f);
        Assert.Equal(["inside", "right"], hits.Take(count).Select(h => h.Collider!.SceneObject.Name));
        Assert.Equal(0f, hits[0].Distance);
        Assert.True(hits[1].Distance is > 0.38f and < 0.41f, $"distance {hits[1].Distance} at {hits[1].Point}");
        Assert.InRange(hits[1].Point.X, 1.39f, 1.41f);
    }

    [Fact]
    public void Overlap_queries_test_exact_shapes_not_just_boxes()
    {
        var ball = new SceneObject("ball");
        ball.AddComponent<CircleCollider2D>().Radius = 1f;
        Block("block", new Vector2(5f, 0f), layer: 3);

        // Inside the circle's bounding box but outside the circle.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f)));
        // The distance from the centre is about 0.71 here, within the radius of 1; for (0.9, 0.9)
        // it is about 1.27.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f)));

        var results = new Collider2D[4];
        // The query circle spans x from 0.4 to 4.6, which reaches both the ball's edge at 1 and
        // the block's face at 4.5.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(2.5f, 0f), 2.1f, results));
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(2.5f, 0f), 2.1f, results, 1 << 3));
        Assert.Equal("block", results[0].SceneObject.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(2.5f, 3f), 1f));
    }

    [Fact]
    public void Queries_allocate_nothing_once_warm()
    {
        for (var i = 0; i < 20; i++)
        {
            Block("b" + i, new Vector2(i * 2f, 0f));
        }

        var hits = new RaycastHit2D[32];
        var colliders = new Collider2D[32];
        void RunQueries()
        {
            Physics2D.RaycastAll(new Vector2(-5f, 0f), Vector2.UnitX, hits, 100f);
            Physics2D.Raycast(new Vector2(-5f, 0f), Vector2.UnitX, 100f);
            Physics2D.CircleCastAll(new Vector2(-5f, 0f), 0.5f, Vector2.UnitX, hits, 100f);
            Physics2D.OverlapCircleAll(new Vector2(10f, 0f), 5f, colliders);
            Physics2D.OverlapPoint(new Vector2(4f, 0f));
        }

        // The first run takes the one-time costs, such as compiling and growing internal buffers,
        // so that the second measures the steady state. The counter covers the current thread
        // alone, so tests on other threads do not disturb it.
        RunQueries();
        var before = GC.GetAllocatedBytesForCurrentThread();
        RunQueries();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
