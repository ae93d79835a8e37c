namespace Fletch.Services;

/// <summary>
/// Delivers the services' callbacks on the main thread. Work is scheduled for a moment of real time and runs inside
/// <see cref="Tick"/>, in order of due time and, for equal times, in the order it was scheduled. Work scheduled while
/// a tick runs waits for the next tick even when it is already due, so a callback can never starve the frame.
/// </summary>
public sealed class ServiceScheduler
{
    private readonly List<Entry> m_pending = [];
    private long m_nextSequence;

    /// <summary>Real time since start-up, in seconds, of the latest tick.</summary>
    public double Now { get; private set; }

    public int PendingCount => m_pending.Count;

    /// <summary>Runs <paramref name="callback"/> on the first tick at least <paramref name="delaySeconds"/> from now.</summary>
    public void Schedule(double delaySeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var due = Now + (double.IsFinite(delaySeconds) && delaySeconds > 0 ? delaySeconds : 0);
        var entry = new Entry(due, m_nextSequence++, callback);

        // Keep the list sorted by (due, sequence); new work sorts after everything already due at the same time.
        var index = m_pending.Count;
        while (index > 0 && m_pending[index - 1].Due > due)
        {
            index--;
        }

        m_pending.Insert(index, entry);
    }

    /// <summary>Advances the clock (it never goes back) and runs every callback that was due before this tick.</summary>
    public void Tick(double realtimeSinceStartup)
    {
        if (realtimeSinceStartup > Now)
        {
            Now = realtimeSinceStartup;
        }

        var sequenceLimit = m_nextSequence;
        while (m_pending.Count > 0)
        {
            var next = m_pending[0];
            if (next.Due > Now || next.Sequence >= sequenceLimit)
            {
                break;
            }

            m_pending.RemoveAt(0);
            next.Callback();
        }
    }

    /// <summary>Drops all pending work; used when a test or tool resets the services.</summary>
    public void Clear() => m_pending.Clear();

    private readonly record struct Entry(double Due, long Sequence, Action Callback);
}
