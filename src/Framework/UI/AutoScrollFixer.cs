using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Pins the normalised scroll position of the engine's scroll rectangle on the same object for a short time after
/// <see cref="StartFix"/> (for example right after a list was filled, while its layout settles).
/// The game does not use it.
/// </summary>
public sealed class AutoScrollFixer : Component
{
    public bool m_fixHorizontal = true;
    public bool m_fixVertical;
    public float m_horizontalNormalizedPosition;
    public float m_verticalNormalizedPosition;

    /// <summary>Seconds of unscaled time the position stays pinned.</summary>
    public float m_duration = 0.1f;

    private ScrollRect? m_scrollRect;
    private readonly Timer m_timer = new();

    public bool IsFixing => m_timer.State is TimerState.Running or TimerState.Elapsed;

    /// <summary>Starts pinning; meant to be wired to an event in a template.</summary>
    public void StartFix() => m_timer.Start(m_duration);

    protected override void OnCreated() => m_scrollRect = SceneObject.GetComponent<ScrollRect>();

    protected override void OnFrame()
    {
        m_timer.UpdateUnscaled();
        if (!IsFixing)
        {
            return;
        }

        if (m_scrollRect is not null && IsAlive(m_scrollRect))
        {
            if (m_fixHorizontal)
            {
                m_scrollRect.HorizontalNormalizedPosition = m_horizontalNormalizedPosition;
            }

            if (m_fixVertical)
            {
                m_scrollRect.VerticalNormalizedPosition = m_verticalNormalizedPosition;
            }
        }

        if (m_timer.Elapsed)
        {
            m_timer.Stop();
        }
    }
}
