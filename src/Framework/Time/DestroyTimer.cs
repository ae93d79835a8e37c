using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Retires its scene object after <see cref="m_duration"/> seconds of scaled time: back to its pool when it came
/// from one (see <see cref="CreateWithObjectHandle"/>), destroyed otherwise.
/// </summary>
public sealed class DestroyTimer : Component
{
    public float m_duration = 1f;
    public bool m_autoStart = true;

    // Remaining time; 0 or less means not counting.
    private float m_timer;
    // Run-time state: never read from content nor copied into clones.
    private ObjectHandle m_handle;
    private bool m_started;

    protected override void OnStarted()
    {
        m_started = true;
        if (m_autoStart && m_timer == 0f)
        {
            m_timer = m_duration;
        }
    }

    /// <summary>Starts the countdown unless it is counting or was switched off with a negative time.</summary>
    public void StartTimer()
    {
        if (m_timer == 0f)
        {
            m_timer = m_duration;
        }
    }

    /// <summary>
    /// Keeps the pool handle of the object so that it goes back to its pool when the time is up. A pooled object
    /// starts only once; when it is handed out again the countdown restarts here with the full duration.
    /// </summary>
    public void CreateWithObjectHandle(ObjectHandle handle)
    {
        m_handle = handle;
        if (m_started && m_autoStart)
        {
            m_timer = m_duration;
        }
    }

    public float GetTimer() => m_timer;

    public void SetTimer(float time) => m_timer = time;

    protected override void OnFrame()
    {
        if (m_timer <= 0f)
        {
            return;
        }

        m_timer -= Time.DeltaTime;
        if (m_timer > 0f)
        {
            return;
        }

        if (m_handle.IsValid())
        {
            ObjectHandle handle = m_handle;
            m_handle = default;
            handle.Free();
        }
        else
        {
            Destroy(SceneObject);
        }
    }
}
