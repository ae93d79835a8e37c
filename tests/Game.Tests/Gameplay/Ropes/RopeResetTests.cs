/*
 * Checks that a level plays with a copy of its rope and that a reset replaces this copy with an
 * uncut one. The constructor builds a rope under a holder as the blueprint, then adds the level
 * manager and runs two frames, after which the blueprint is inactive and the copy sits under
 * BrokenRopeHolder. LiveRope must be asked again after each reset, since the former rope is then
 * no longer the one in play.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Ropes;

/// <summary>Ropes in a level: the player cuts copies, and every reset brings fresh, whole ones.</summary>
public sealed class RopeResetTests : IDisposable
{
    private readonly WorldRig m_rig = new();
    private readonly LevelManager m_levelManager;
    private readonly SceneObject m_blueprint;

    public RopeResetTests()
    {
        m_blueprint = m_rig.Add("Rope", new Vector2(0f, 6f));
        // The blueprint stays inactive until its holder, crate and rope are linked to each other,
        // so none of them starts half configured.
        m_blueprint.SetActive(false);
        m_blueprint.AddComponent<RopeHolder>();
        SceneObject crate = new("Crate") { Tag = GameConstants.ObstacleTag };
        crate.Transform.SetParent(m_blueprint.Transform, worldPositionStays: false);
        crate.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        Rigidbody2D load = crate.AddComponent<Rigidbody2D>();
        crate.AddComponent<BoxCollider2D>();
        SceneObject line = new("Line");
        line.Transform.SetParent(m_blueprint.Transform, worldPositionStays: false);
        Rope2D rope = line.AddComponent<Rope2D>();
        rope.StartAnchor = m_blueprint.Transform;
        // The crate hangs 4 below the holder and its anchor is 0.5 above its centre, so the gap is
        // 3.5 and the rope starts taut.
        rope.Length = 3.5f;
        rope.LinkCount = 6;
        rope.Load = load;
        rope.LoadAnchor = new Vector2(0f, 0.5f);
        line.AddComponent<RopeLinkSetup>();
        m_blueprint.SetActive(true);

        m_levelManager = m_rig.Level.AddComponent<LevelManager>();
        m_rig.RunFrames(2);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Collects the ropes below the holder and fails unless there is exactly one, so a copy left
    /// over from before a reset would be noticed too.
    /// </summary>
    private Rope2D LiveRope()
    {
        var ropes = new List<Rope2D>();
        m_levelManager.BrokenRopeHolder!.SceneObject.GetComponentsInChildren(ropes);
        return Assert.Single(ropes);
    }

    [Fact]
    public void The_player_plays_with_a_copy_whose_links_can_be_cut()
    {
        Assert.False(m_blueprint.ActiveSelf);
        Rope2D rope = LiveRope();
        Assert.True(rope.IsBuilt);
        Assert.All(rope.LinkBodies, link => Assert.NotNull(link.GetComponent<RopePart>()));
    }

    [Fact]
    public void After_a_reset_a_rope_cut_everywhere_is_whole_again()
    {
        m_rig.RunSeconds(0.5f);
        Rope2D rope = LiveRope();
        Rigidbody2D load = rope.Load!;
        float hanging = load.Position.Y;
        foreach (Rigidbody2D link in rope.LinkBodies)
        {
            link.GetComponent<RopePart>()!.Cut();
        }

        m_rig.RunSeconds(1f);
        Assert.True(load.Position.Y < hanging - 2f);
        Assert.Equal(6, m_rig.Sounds.Count(s => s == "rope_cut"));

        // The second round resets from an uncut rope, so it shows that a copy is replaced even
        // when nothing was damaged.
        for (int reset = 0; reset < 2; reset++)
        {
            EventManager.QueueEvent(new ResetLevelEvent(true));
            m_rig.RunFrames(3);

            Rope2D fresh = LiveRope();
            Assert.NotSame(rope, fresh);
            Assert.True(fresh.IsBuilt);
            Assert.All(fresh.LinkBodies, link => Assert.False(link.GetComponent<RopePart>()!.IsCut));
            m_rig.RunSeconds(0.5f);
            Assert.Equal(hanging, fresh.Load!.Position.Y, 0.5f);
            rope = fresh;
        }
    }
}
