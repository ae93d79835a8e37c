/*
 * Tests cutting single rope links, both in a built rope that carries a crate and on a loose link
 * with no rope around it. AddHangingRope builds the holder, the load and a rope whose links carry
 * a RopePart once it has been built, and Part fetches one of these by index. Each rope test runs
 * the rig before it touches the links.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;

namespace Fletch.Game.Tests.Gameplay.Ropes;

public sealed class RopePartTests : IDisposable
{
    private readonly WorldRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void Every_link_of_a_built_rope_can_be_cut()
    {
        (Rope2D rope, _) = AddHangingRope();
        m_rig.RunFrames(1);

        Assert.Equal(8, rope.LinkBodies.Count);
        Assert.All(rope.LinkBodies, link => Assert.NotNull(link.GetComponent<RopePart>()));

        // A rebuilt rope has new links, and they are cuttable too.
        rope.Rebuild();
        m_rig.RunFrames(1);
        Assert.All(rope.LinkBodies, link => Assert.NotNull(link.GetComponent<RopePart>()));
    }

    [Fact]
    public void Cutting_links_opens_them_splits_the_line_and_drops_the_load()
    {
        (Rope2D rope, Rigidbody2D load) = AddHangingRope();
        m_rig.RunSeconds(0.5f);
        float hangingHeight = load.Position.Y;

        // Links 2 to 4 are neighbours cut in rising order, so the cuts at 3 and 4 fall on links
        // that the first cut has already split off from the line.
        RopePart[] cut = [Part(rope, 2), Part(rope, 3), Part(rope, 4)];
        foreach (RopePart part in cut)
        {
            part.Cut();
        }

        // A second cut of the same link must do nothing, which is why four calls are expected to
        // make three sounds.
        cut[0].Cut();

        Assert.All(cut, part =>
        {
            Assert.True(part.IsCut);
            Assert.False(part.GetComponent<HingeJoint2D>()!.Enabled);
            Assert.True(part.GetComponent<Collider2D>()!.IsTrigger);
            Assert.False(part.GetComponent<RopeLinkRenderer>()!.Visible);
        });
        Assert.False(Part(rope, 5).IsCut);
        Assert.Equal(["rope_cut", "rope_cut", "rope_cut"], m_rig.Sounds);

        // The rope's line keeps the links up to the first cut; the rest went off as chunks.
        Assert.Equal(3, rope.Line!.Links.Count);

        m_rig.RunSeconds(1f);
        Assert.True(load.Position.Y < hangingHeight - 2f, $"load at {load.Position}");
    }

    [Fact]
    public void A_link_without_a_line_on_its_parent_is_cut_without_splitting()
    {
        SceneObject link = m_rig.Add("Loose", new Vector2(0f, 2f), GameConstants.RopeTag);
        link.AddComponent<Rigidbody2D>();
        link.AddComponent<BoxCollider2D>();
        link.AddComponent<HingeJoint2D>();
        link.AddComponent<RopeLinkRenderer>();
        RopePart part = link.AddComponent<RopePart>();
        // An unchanged child count under the level shows that no chunk was split off.
        int childrenBefore = m_rig.Level.Transform.ChildCount;

        part.Cut();

        Assert.True(part.IsCut);
        Assert.True(link.GetComponent<Collider2D>()!.IsTrigger);
        Assert.Equal(childrenBefore, m_rig.Level.Transform.ChildCount);
        Assert.Equal(["rope_cut"], m_rig.Sounds);
    }

    private static RopePart Part(Rope2D rope, int index) => rope.LinkBodies[index].GetComponent<RopePart>()!;

    private (Rope2D Rope, Rigidbody2D Load) AddHangingRope()
    {
        SceneObject holder = m_rig.Add("Rope", new Vector2(0f, 6f));
        holder.AddComponent<RopeHolder>();

        SceneObject crate = m_rig.Add("Crate", new Vector2(0f, 2f), GameConstants.ObstacleTag);
        Rigidbody2D load = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1f);
        crate.Transform.SetParent(holder.Transform);

        SceneObject ropeObject = new("Line");
        // Inactive while it is filled, the rope does not start with its length, link count or load
        // still missing.
        ropeObject.SetActive(false);
        ropeObject.Transform.SetParent(holder.Transform, worldPositionStays: false);
        Rope2D rope = ropeObject.AddComponent<Rope2D>();
        // The holder is at y 6 and the crate's top at 2.5, a gap of 3.5, so a rope of 4 starts
        // with 0.5 of slack, which the cutting test lets settle before it notes the load's height.
        rope.Length = 4f;
        rope.LinkCount = 8;
        rope.Load = load;
        rope.LoadAnchor = new Vector2(0f, 0.5f);
        ropeObject.AddComponent<RopeLinkSetup>();
        ropeObject.SetActive(true);
        return (rope, load);
    }
}
