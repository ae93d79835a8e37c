using Fletch.Engine.Diagnostics;

namespace Fletch.Services;

/// <summary>
/// The log of the simulated services. It keeps the most recent lines (for the mediation debugger, tools and tests)
/// and forwards every line to an optional sink, normally the engine log.
/// </summary>
public sealed class ServiceLog
{
    public const int DefaultCapacity = 512;

    private readonly Queue<ServiceLogEntry> m_entries = new();
    private readonly int m_capacity;

    public ServiceLog(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        m_capacity = capacity;
    }

    /// <summary>Receives every line as it is written; null keeps lines only in memory.</summary>
    public Action<LogLevel, string>? Sink { get; set; }

    /// <summary>
    /// Receives the lines written with <see cref="Always"/>, which must reach the player even with the log switched
    /// off (the engine's always-on channel in the game); null sends them to <see cref="Sink"/>.
    /// </summary>
    public Action<LogLevel, string>? AlwaysSink { get; set; }

    public IReadOnlyCollection<ServiceLogEntry> Entries => m_entries;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Keep(level, message);
        Sink?.Invoke(level, message);
    }

    /// <summary>A line the player must see whatever the log switch says, such as a damaged file that is ignored.</summary>
    public void Always(LogLevel level, string message)
    {
        Keep(level, message);
        (AlwaysSink ?? Sink)?.Invoke(level, message);
    }

    private void Keep(LogLevel level, string message)
    {
        if (m_entries.Count == m_capacity)
        {
            m_entries.Dequeue();
        }

        m_entries.Enqueue(new ServiceLogEntry(level, message));
    }

    /// <summary>True when a kept line of the given level contains the text (ordinal comparison).</summary>
    public bool Contains(LogLevel level, string text)
    {
        foreach (var entry in m_entries)
        {
            if (entry.Level == level && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear() => m_entries.Clear();
}
