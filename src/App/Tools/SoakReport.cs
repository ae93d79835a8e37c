namespace Fletch.Tools;

/// <summary>The outcome of a soak run.</summary>
internal sealed class SoakReport
{
    public int FramesPlayed { get; set; }

    public bool ReachedInteractive { get; set; }

    /// <summary>Exceptions: escaped from a frame, or caught and logged by the engine's hook guards.</summary>
    public List<string> Exceptions { get; } = [];

    public List<SoakLevelLoad> Loads { get; } = [];

    public int Taps { get; set; }

    public int Drags { get; set; }

    public int Shots { get; set; }

    public int ButtonTaps { get; set; }

    /// <summary>Screens opened directly through the UI manager (as their buttons would).</summary>
    public int ScreensOpened { get; set; }

    /// <summary>Screens (window names) that were open at some point.</summary>
    public SortedSet<string> ScreensSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Loads of a level whose counts differ from the first load of the same level with the same window instances:
    /// anything here is a leak (or an object that outlives its level).
    /// </summary>
    public List<string> CountMismatches { get; } = [];

    /// <summary>Managed heap after a full collection at the first and last level loads of the run's second half.</summary>
    public long MemoryFirstBytes { get; set; }

    public long MemoryLastBytes { get; set; }

    /// <summary>Memory is flat when the heap grows less than 10 % (and 4 MB at most) over the run's later loads.</summary>
    public bool MemoryFlat => MemoryLastBytes <= MemoryFirstBytes + Math.Min(4L << 20, MemoryFirstBytes / 10);

    public bool Passed => ReachedInteractive && Exceptions.Count == 0 && CountMismatches.Count == 0 && MemoryFlat;
}
