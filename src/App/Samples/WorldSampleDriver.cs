using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Ropes;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// Drives the world sample: the first barrel blows up after a second and the rope is cut after two; space blows up
/// the next barrel, R puts every obstacle back and queues a level reset (collectables return).
/// </summary>
public sealed class WorldSampleDriver : Component
{
    private const float FirstExplosionTime = 1f;
    private const float RopeCutTime = 2f;
    private const int CutLinkIndex = 5;

    private readonly List<Obstacle> m_obstacles = [];
    private float m_time;
    private int m_nextBarrel;
    private bool m_ropeCut;

    public Obstacle[] Barrels { get; set; } = [];

    public Rope2D? Rope { get; set; }

    protected override void OnFrame()
    {
        float before = m_time;
        m_time += Time.DeltaTime;
        if (before < FirstExplosionTime && m_time >= FirstExplosionTime)
        {
            ExplodeNextBarrel();
        }

        if (!m_ropeCut && m_time >= RopeCutTime && Rope is { IsBuilt: true } rope && rope.LinkBodies.Count > CutLinkIndex)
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
