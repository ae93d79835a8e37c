using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;

namespace Assets.Scripts.Game;

/// <summary>
/// A small strip that tells the player their progress could not be saved. It takes no input (the game goes on under
/// it), stays for a few seconds of real time (a paused game or an open ad does not keep it up), fades and removes itself.
/// </summary>
public sealed class SaveFailedNotice : Component
{
    public const string Message = "Progress could not be saved";

    [SerializeField]
    private float m_visibleSeconds = 4f;

    [SerializeField]
    private float m_fadeSeconds = 0.5f;

    [SerializeField]
    private CanvasGroup? m_canvasGroup;

    private float m_elapsed;

    /// <summary>Seconds the notice has been up.</summary>
    public float Elapsed => m_elapsed;

    protected override void OnFrame()
    {
        m_elapsed += Time.UnscaledDeltaTime;
        float total = m_visibleSeconds + m_fadeSeconds;
        if (m_canvasGroup is { } group)
        {
            group.Alpha = m_elapsed <= m_visibleSeconds || m_fadeSeconds <= 0f
                ? 1f
                : Math.Clamp(1f - ((m_elapsed - m_visibleSeconds) / m_fadeSeconds), 0f, 1f);
        }

        if (m_elapsed >= total)
        {
            Destroy(SceneObject);
        }
    }
}
