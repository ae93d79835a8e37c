using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// A short slow motion when the level's last target falls: the engine's time scale drops to
/// <see cref="m_timeScale"/> for <see cref="m_duration"/> seconds of real time, then goes back to 1. Only the scale
/// is touched, so timers that run on real time keep their pace; a pause that sets the scale to 0 meanwhile wins
/// (the scale is only given back while it is still the slow one).
/// </summary>
public sealed class LastKillSlowMotion : Component, IEventListener
{
    [SerializeField]
    private float m_timeScale = 0.3f;

    /// <summary>Real seconds.</summary>
    [SerializeField]
    private float m_duration = 0.3f;

    [NonSerialized]
    private float m_remaining;
    [NonSerialized]
    private bool m_slow;
    [NonSerialized]
    private bool m_subscribed;

    /// <summary>Whether the slow motion is running.</summary>
    public bool IsSlow => m_slow;

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id != LevelFinishConditionDoneEvent.ID || m_duration <= 0f || Time.TimeScale != 1f)
        {
            return;
        }

        Time.TimeScale = m_timeScale;
        m_remaining = m_duration;
        m_slow = true;
    }

    protected override void OnStarted()
    {
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
        m_subscribed = true;
    }

    protected override void OnFrame()
    {
        if (!m_slow)
        {
            return;
        }

        m_remaining -= Time.UnscaledDeltaTime;
        if (m_remaining <= 0f)
        {
            End();
        }
    }

    protected override void OnDestruction()
    {
        if (m_subscribed)
        {
            EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
            m_subscribed = false;
        }

        End();
    }

    private void End()
    {
        if (m_slow && Time.TimeScale == m_timeScale)
        {
            Time.TimeScale = 1f;
        }

        m_slow = false;
    }
}
