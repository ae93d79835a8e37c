using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>A counted pause of the engine time scale: the first pause stops time, the last unpause restores it to 1.</summary>
public static class TimeScaleManager
{
    private static int m_refCount;

    // A new engine runtime starts with time scale 1, so no pause of the previous run may linger.
    static TimeScaleManager() => EngineRuntime.RuntimeCreated += static _ => Reset();

    public static void Pause()
    {
        if (m_refCount == 0)
        {
            Time.TimeScale = 0f;
        }

        m_refCount++;
    }

    public static void Unpause()
    {
        if (m_refCount <= 0)
        {
            return;
        }

        m_refCount--;
        if (m_refCount == 0)
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>Whether the engine time scale is 0, whoever set it.</summary>
    public static bool IsPaused() => Time.TimeScale == 0f;

    /// <summary>Forgets all pauses; for a fresh run and for tests.</summary>
    public static void Reset() => m_refCount = 0;
}
