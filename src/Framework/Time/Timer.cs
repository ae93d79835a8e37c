using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// A countdown owned by a component. The owner starts it, advances it once per frame with the clock it needs
/// (scaled, unscaled, fixed or real time) and polls <see cref="Elapsed"/>; the timer never calls anybody back.
/// The usual pattern is: advance, then if elapsed, <see cref="Stop"/> and act, so each start acts once.
/// </summary>
public sealed class Timer
{
    private TimerState m_state = TimerState.Disabled;
    private float m_timer;
    private float m_duration;
    private bool m_realTime;
    private float m_realTimeStarted;

    public bool Elapsed => m_state == TimerState.Elapsed;

    public TimerState State => m_state;

    /// <summary>Share of the duration counted, 0..1; 1 when disabled or when the duration is 0.</summary>
    public float Progress
    {
        get
        {
            if (m_state == TimerState.Disabled || m_duration == 0f)
            {
                return 1f;
            }

            return Math.Clamp(m_timer / m_duration, 0f, 1f);
        }
    }

    public float Duration => m_duration;

    public float TimeSpent => m_timer;

    /// <summary>Whether the last start asked for real time; kept for the owner's information only.</summary>
    public bool IsRealTime => m_realTime;

    /// <summary>(Re)starts counting from 0 towards <paramref name="duration"/> seconds.</summary>
    public void Start(float duration, bool realTime = false)
    {
        m_duration = duration;
        m_timer = 0f;
        m_state = TimerState.Running;
        m_realTime = realTime;
        m_realTimeStarted = Time.RealtimeSinceStartup;
    }

    /// <summary>Disables the timer; the counted time and the duration keep their values.</summary>
    public void Stop() => m_state = TimerState.Disabled;

    /// <summary>Advances by the scaled frame time, so the timer stands still while the time scale is 0.</summary>
    public void Update() => UpdateInternal(Time.DeltaTime);

    public void UpdateUnscaled() => UpdateInternal(Time.UnscaledDeltaTime);

    public void FixedUpdate() => UpdateInternal(Time.FixedDeltaTime);

    /// <summary>Advances by the real duration of one fixed step (the scaled step divided by the time scale).</summary>
    public void FixedUpdateUnscaled()
    {
        float timeScale = Time.TimeScale;
        UpdateInternal(timeScale > 0f ? Time.FixedDeltaTime / timeScale : 0f);
    }

    public void UpdateInternal(float deltaTime)
    {
        if (m_state != TimerState.Running)
        {
            return;
        }

        m_timer += deltaTime;
        CheckElapsed();
    }

    /// <summary>
    /// Sets the counted time to the real time passed since <see cref="Start"/> rather than accumulating frame
    /// deltas, so time spent while the app was suspended counts in full.
    /// </summary>
    public void UpdateRealTime()
    {
        if (m_state != TimerState.Running)
        {
            return;
        }

        m_timer = Time.RealtimeSinceStartup - m_realTimeStarted;
        CheckElapsed();
    }

    /// <summary>Lengthens the current run in any state without changing the state.</summary>
    public void AddTime(float duration) => m_duration += duration;

    private void CheckElapsed()
    {
        if (m_timer > m_duration)
        {
            m_state = TimerState.Elapsed;
        }
    }
}
