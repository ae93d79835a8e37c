using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Ropes;

namespace Assets.Scripts.Game;

/// <summary>
/// Gives every link of the rope on its object a <see cref="RopePart"/>, so that arrows can cut it. The rope builds
/// its links in code when it starts (and again when rebuilt); this component follows each build. Put it after the
/// <see cref="Rope2D"/> on the same object.
/// </summary>
public sealed class RopeLinkSetup : Component
{
    /// <summary>Sound played when a link is cut.</summary>
    public string m_soundId = "rope_cut";

    /// <summary>Passed to the line split: each broken chunk gets its own material instance.</summary>
    public bool m_newMatPerChunk = true;

    private Rope2D? m_rope;
    private Rigidbody2D? m_firstLink;
    private int m_linkCount;

    protected override void OnStarted()
    {
        m_rope = GetComponent<Rope2D>();
        EnsureParts();
    }

    protected override void OnLateFrame() => EnsureParts();

    /// <summary>Adds the link behaviour to links that lack it; cheap when the rope has not been rebuilt.</summary>
    public void EnsureParts()
    {
        if (m_rope is not { IsBuilt: true } rope)
        {
            return;
        }

        IReadOnlyList<Rigidbody2D> links = rope.LinkBodies;
        if (links.Count == m_linkCount && ReferenceEquals(links[0], m_firstLink))
        {
            return;
        }

        m_linkCount = links.Count;
        m_firstLink = links[0];
        foreach (Rigidbody2D link in links)
        {
            if (IsAlive(link) && link.GetComponent<RopePart>() is null)
            {
                RopePart part = link.SceneObject.AddComponent<RopePart>();
                part.m_soundId = m_soundId;
                part.m_newMatPerChunk = m_newMatPerChunk;
            }
        }
    }
}
