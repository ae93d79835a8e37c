/*
 * Exercises a rope made of hinged link bodies by building a small physics scene and checking
 * bodies, drawn line and load after a number of steps. The constructor hangs a crate from an
 * anchor, and xUnit runs it anew for each test, so no test sees another's cuts. The tests step
 * physics first, because the fixture's rope is configured but not built by hand, then cut, rebuild
 * or copy it. The drawing test also runs engine frames and measures screen distances to the
 * vertices in the draw list.
 */
using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Ropes;
using Fletch.Engine.Tests.Physics;

namespace Fletch.Engine.Tests.Ropes;

public sealed class Rope2DTests
{
    private readonly Rope2D _rope;
    private readonly Rigidbody2D _load;
    /// <summary>
    /// Passed to Cut as the parent for severed pieces, so its child count shows whether any piece
    /// is left over.
    /// </summary>
    private readonly SceneObject _brokenHolder;

    public Rope2DTests()
    {
        PhysicsScene.Create();
        var anchor = new SceneObject("anchor");
        // The anchor is at height 6 and the crate at 3 with its attachment point 0.25 above its
        // centre, so the rope spans 6 - 3.25 = 2.75 units.
        anchor.Transform.Position = new Vector3(0f, 6f, 0f);
        var (crate, load) = PhysicsScene.Crate("crate", new Vector2(0f, 3f), 0.5f);
        _load = load;
        _load.Mass = 2f;
        var ropeObject = new SceneObject("rope");
        _rope = ropeObject.AddComponent<Rope2D>();
        _rope.StartAnchor = anchor.Transform;
        _rope.Load = load;
        _rope.LoadAnchor = new Vector2(0f, 0.25f);
        _rope.LinkCount = 10;
        _brokenHolder = new SceneObject("BrokenRopeHolder");
        Assert.NotNull(crate);
    }

    [Fact]
    public void The_rope_builds_tagged_links_hinged_in_a_chain_and_holds_its_load()
    {
        // The rope's properties were set after AddComponent, and by the end of this one step the
        // links exist, built with those values.
        PhysicsScene.Steps(1);
        Assert.True(_rope.IsBuilt);
        Assert.Equal(10, _rope.LinkBodies.Count);
        for (var i = 0; i < 10; i++)
        {
            var link = _rope.LinkBodies[i];
            Assert.Equal(Rope2D.LinkName(i), link.SceneObject.Name);
            Assert.True(link.CompareTag("rope2D"));
            Assert.NotNull(link.GetComponent<Collider2D>());
            Assert.False(link.GetComponent<Collider2D>()!.IsTrigger);
            Assert.NotNull(link.GetComponent<RopeLinkRenderer>());
            var hinge = link.GetComponent<HingeJoint2D>()!;
            // Link 0 hangs from an anchor that is a transform and not a body, so its hinge has no
            // connected body. Link i names link i - 1, which makes the chain run from the anchor
            // down.
            Assert.Same(i == 0 ? null : _rope.LinkBodies[i - 1], hinge.ConnectedBody);
        }

        // The last hinge of the chain sits on the load itself and points back at link 9.
        Assert.Same(_rope.LinkBodies[^1], _load.GetComponent<HingeJoint2D>()!.ConnectedBody);
        PhysicsScene.Steps(150);
        // After 150 steps the crate must still hang close to its starting height of 3. The range
        // leaves room for some stretch and swing, while a load that had come loose would be far
        // below it.
        Assert.InRange(_load.Position.Y, 2.5f, 3.3f);
        Assert.Equal(10, _rope.Line!.Links.Count);
    }

    [Fact]
    public void Cutting_a_link_drops_the_load_and_splits_the_line_under_the_holder()
    {
        PhysicsScene.Steps(50);
        Assert.True(_rope.Cut(4, _brokenHolder.Transform));

        var cut = _rope.LinkBodies[4];
        // A cut keeps the link body but takes it out of the rope: its hinge lets go, its collider
        // no longer blocks, and it is not drawn.
        Assert.False(cut.GetComponent<HingeJoint2D>()!.Enabled);
        Assert.True(cut.GetComponent<Collider2D>()!.IsTrigger);
        Assert.False(cut.GetComponent<RopeLinkRenderer>()!.Visible);

        // Links 0..4 stay with the rope's line; 5..9 move into a chunk under the holder with its own line.
        Assert.Equal(5, _rope.Line!.Links.Count);
        var chunk = Assert.Single(_rope.Chunks);
        Assert.Same(_brokenHolder.Transform, chunk.Transform.Parent);
        Assert.Equal(5, chunk.Links.Count);
        Assert.All(chunk.Links, l => Assert.Same(chunk.Transform, l.Parent));
        Assert.Same(_load.Transform, chunk.EndPoint);
        // The load now ends the chunk's line, so the upper line has no end point and stops at its
        // last link.
        Assert.Null(_rope.Line.EndPoint);

        PhysicsScene.Steps(60);
        Assert.True(_load.Position.Y < 0f, $"load at {_load.Position}");
        // Link 4 is already cut, so cutting it again returns false and changes nothing that the
        // counts below rely on.
        Assert.False(_rope.Cut(4, _brokenHolder.Transform));

        // A second cut inside the chunk splits the chunk again.
        Assert.True(_rope.Cut(7, _brokenHolder.Transform));
        Assert.Equal(2, _rope.Chunks.Count);
        // The chunk held links 5 to 9. Cutting 7 leaves 5, 6 and 7 in it and moves 8 and 9 to a
        // second chunk, the same rule as for the first cut.
        Assert.Equal(3, chunk.Links.Count);
    }

    [Fact]
    public void A_cut_rope_can_be_rebuilt_whole_with_its_load_back_in_place()
    {
        PhysicsScene.Steps(30);
        _rope.Cut(2, _brokenHolder.Transform);
        PhysicsScene.Steps(60);

        // The checks that follow run without a physics step in between, so Rebuild must clear the
        // chunks, restore the ten links and put the load back before it returns.
        _rope.Rebuild();
        Assert.Equal(0, _brokenHolder.Transform.ChildCount);
        Assert.Empty(_rope.Chunks);
        Assert.Equal(10, _rope.Line!.Links.Count);
        Assert.Equal(10, _rope.Transform.ChildCount);
        // Compared to three decimals, because the load is put back at its starting height of 3 and
        // not merely somewhere near it.
        Assert.Equal(3f, _load.Position.Y, 3);
        PhysicsScene.Steps(100);
        Assert.InRange(_load.Position.Y, 2.5f, 3.3f);
    }

    [Fact]
    public void The_line_is_drawn_through_the_links_and_breaks_at_a_cut_link()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, -10f);
        PhysicsScene.Steps(1);
        // The transform is kept from before the cut, so the same link is measured in both frames
        // even though it moves.
        var cutLink = _rope.LinkBodies[5].Transform;
        EngineRuntime.Current.RunFrame(0.02);
        Assert.True(NearestVertexDistance(camera, cutLink.Position) < 10f);
        Assert.True(NearestVertexDistance(camera, _rope.LinkBodies[8].Transform.Position) < 10f);

        _rope.Cut(5, _brokenHolder.Transform);
        EngineRuntime.Current.RunFrame(0.02);
        // The gap must be local. Nothing is drawn within 30 pixels of link 5, while link 8 in the
        // chunk and link 2 in the upper part still have vertices within 10. Those two checks also
        // rule out an empty draw list, which would satisfy the first one.
        Assert.True(NearestVertexDistance(camera, cutLink.Position) > 30f);
        Assert.True(NearestVertexDistance(camera, _rope.LinkBodies[8].Transform.Position) < 10f);
        Assert.True(NearestVertexDistance(camera, _rope.LinkBodies[2].Transform.Position) < 10f);
    }

    [Fact]
    public void A_rope_between_two_anchors_hangs_between_them()
    {
        var left = new SceneObject("left");
        left.Transform.Position = new Vector3(-3f, 5f, 0f);
        var right = new SceneObject("right");
        right.Transform.Position = new Vector3(3f, 5f, 0f);
        var bridge = new SceneObject("bridge").AddComponent<Rope2D>();
        bridge.StartAnchor = left.Transform;
        bridge.EndAnchor = right.Transform;
        bridge.LinkCount = 12;
        // Built by hand here, so the links exist before the first step.
        bridge.Build();
        PhysicsScene.Steps(150);

        var lastLink = bridge.LinkBodies[^1];
        // Half a unit along the link's local x axis is its far end, which must meet the right
        // anchor.
        var end = lastLink.Transform.TransformPoint(new Vector3(0.5f, 0f, 0f));
        Assert.True(Vector3.Distance(end, right.Transform.Position) < 0.1f, $"end at {end}");
        // Both anchors are at height 5, so a middle link below 5 shows that the rope sags under
        // its own weight.
        Assert.True(bridge.LinkBodies[6].Position.Y < 5f);
    }

    [Fact]
    public void A_copy_of_a_built_rope_with_its_load_builds_its_own_links_and_leaves_the_source_alone()
    {
        // Levels keep a rope with its load under one holder and play on copies of it.
        var holder = new SceneObject("RopeHolder");
        _rope.Transform.SetParent(holder.Transform);
        _load.Transform.SetParent(holder.Transform);
        // The anchor moves under the holder as well, so the copy gets its own anchor, rope and
        // crate.
        _rope.StartAnchor!.SetParent(holder.Transform);
        // The source has to be built before it is copied, since the test is about a copy that
        // already contains links and a load hinge.
        PhysicsScene.Steps(20);

        var copy = EngineObject.Instantiate(holder);
        // Switches the source off, so the two ropes do not hang in the same place and push each
        // other.
        holder.SetActive(false);
        var copiedRope = copy.GetComponentInChildren<Rope2D>()!;
        var copiedLoad = copy.Transform.Find("crate")!.SceneObject.GetComponent<Rigidbody2D>()!;
        Assert.Same(copiedLoad, copiedRope.Load);
        PhysicsScene.Steps(1);

        Assert.Equal(10, copiedRope.LinkBodies.Count);
        // Ten children and not twenty: the links copied along with the object must not remain
        // beside the ones the copy builds.
        Assert.Equal(10, copiedRope.Transform.ChildCount);
        Assert.All(copiedRope.LinkBodies, l => Assert.Same(copiedRope.Transform, l.Transform.Parent));
        // The crate was copied with a hinge on it. A single hinge, tied to the copy's own last
        // link, shows that the old one does not linger.
        Assert.Same(copiedRope.LinkBodies[^1], Assert.Single(GetHinges(copiedLoad)).ConnectedBody);

        // Cutting the copy drops the copied load and leaves the source rope whole.
        Assert.True(copiedRope.Cut(3, _brokenHolder.Transform));
        PhysicsScene.Steps(60);
        Assert.True(copiedLoad.Position.Y < 0f, $"copied load at {copiedLoad.Position}");
        Assert.Empty(_rope.Chunks);
        Assert.All(_rope.LinkBodies, l => Assert.True(l.GetComponent<HingeJoint2D>()!.Enabled));
    }

    private static List<HingeJoint2D> GetHinges(Rigidbody2D body)
    {
        var hinges = new List<HingeJoint2D>();
        body.SceneObject.GetComponents(hinges);
        return hinges;
    }

    /// <summary>Screen distance from a world point to the nearest drawn vertex.</summary>
    private static float NearestVertexDistance(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        var target = new Vector2(screen.X, screen.Y);
        // Stays at float.MaxValue when no triangles were drawn, so a "near" check fails on an
        // empty list.
        var best = float.MaxValue;
        var drawList = RenderSystem.Current.DrawList;
        foreach (var command in drawList.Commands)
        {
            if (command.Kind != DrawCommandKind.Triangles)
            {
                continue;
            }

            foreach (var vertex in drawList.GetVertices(command))
            {
                best = MathF.Min(best, Vector2.Distance(vertex.Position, target));
            }
        }

        return best;
    }
}
