using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Ropes;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// Drives the world sample: the first barrel blows up at frame 60 and the rope is cut at frame 120; space blows up
/// the next barrel, R puts every obstacle back and queues a level reset (collectables return).
/// </summary>
internal sealed class WorldSampleDriver : Component
{
    // Counted in frames, so that screenshots of a run show the same moment.
    private const int FirstExplosionFrame = 60;
    private const int RopeCutFrame = 120;
    private const int CutLinkIndex = 5;

    private readonly List<Obstacle> m_obstacles = [];
    private int m_frames;
    private int m_nextBarrel;
    private bool m_ropeCut;

    public Obstacle[] Barrels { get; set; } = [];

    public Rope2D? Rope { get; set; }

    protected override void OnFrame()
    {
        m_frames++;
        if (m_frames == FirstExplosionFrame)
        {
            ExplodeNextBarrel();
        }

        if (!m_ropeCut && m_frames >= RopeCutFrame && Rope is { IsBuilt: true } rope && rope.LinkBodies.Count > CutLinkIndex)
        {
            m_ropeCut = true;
            rope.LinkBodies[CutLinkIndex].GetComponent<RopePart>()?.Cut();
        }

        if (GameInput.GetKeyDown(Key.Space))
        {
            ExplodeNextBarrel();
        }

        if (GameInput.GetKeyDown(Key.R))
        {
            ResetWorld();
        }
    }

    private void ExplodeNextBarrel()
    {
        if (m_nextBarrel < Barrels.Length)
        {
            Barrels[m_nextBarrel++].Explode();
        }
    }

    private void ResetWorld()
    {
        SceneObject.GetComponentsInChildren(m_obstacles, includeInactive: true);
        foreach (Obstacle obstacle in m_obstacles)
        {
            obstacle.ResetToStartPosition();
        }

        m_nextBarrel = 0;
        Rope?.Rebuild();
        EventManager.QueueEvent(new ResetLevelEvent(true));
    }
}
