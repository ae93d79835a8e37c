using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Ropes;

namespace Assets.Scripts.Game;

/// <summary>
/// One link of a 2D rope (tagged "rope2D"). An arrow flying through it cuts the rope there: the link's hinge opens,
/// the link stops colliding and disappears, and the rope's drawn line splits at it.
/// </summary>
public sealed class RopePart : Component
{
    /// <summary>Sound played when the link is cut.</summary>
    public string m_soundId = "rope_cut";

    /// <summary>Passed to the line split: each broken chunk gets its own material instance.</summary>
    public bool m_newMatPerChunk = true;

    private Collider2D? m_collider2D;
    private HingeJoint2D? m_joint2D;
    private Renderer? m_renderer;

    public bool IsCut { get; set; }

    protected override void OnCreated()
    {
        m_collider2D = GetComponent<Collider2D>();
        m_joint2D = GetComponent<HingeJoint2D>();
        m_renderer = GetComponent<Renderer>();
        IsCut = false;
    }

    /// <summary>Cuts the rope at this link; once per link until the rope is rebuilt.</summary>
    public void Cut()
    {
        if (IsCut)
        {
            return;
        }

        IsCut = true;
        m_joint2D?.Enabled = false;
        m_collider2D?.IsTrigger = true;
        m_renderer?.Visible = false;

        // The rope's line (on the link's parent) breaks here; the part after the cut moves to the level's holder
        // of broken ropes, which the next reset clears.
        if (Transform.Parent?.SceneObject.GetComponent<RopeLine2D>() is { } line)
        {
            line.Split(SceneObject.Name, m_newMatPerChunk, LevelManager.Instance?.BrokenRopeHolder);
        }

        GameplayFeedback.PlaySound(m_soundId);
    }
}
