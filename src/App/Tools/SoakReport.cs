namespace Fletch.Tools;

/// <summary>The outcome of a soak run.</summary>
internal sealed class SoakReport
{
    public int FramesPlayed { get; set; }

    public bool ReachedInteractive { get; set; }

    /// <summary>Exceptions: escaped from a frame, or caught and logged by the engine's hook guards.</summary>
    public List<string> Exceptions { get; } = [];

    /// <summary>Every load's counts; sized at the start of the run, so that the soak's own records do not grow the heap it judges.</summary>
    public List<SoakLevelLoad> Loads { get; } = [];

    /// <summary>Count changes beyond the first <see cref="MaxMismatchesKept"/> are only counted.</summary>
    public int MismatchCount { get; set; }

    public const int MaxMismatchesKept = 20;

    public int Taps { get; set; }

    public int Drags { get; set; }

    public int Shots { get; set; }

    public int ButtonTaps { get; set; }

    /// <summary>Screens opened directly through the UI manager (as their buttons would).</summary>
    public int ScreensOpened { get; set; }

    /// <summary>Screens (window names) that were open at some point.</summary>
    public SortedSet<string> ScreensSeen { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Quiet loads after warm-up whose counts differ from the first quiet load of the same level (windows left out),
    /// or windows whose counts differ from their first: what changed, for the reader. One-time changes (a preview made
    /// the first time a screen opens) show here too; the verdict is <see cref="Objects"/>.
    /// </summary>
    public List<string> CountMismatches { get; } = [];

    /// <summary>Live objects outside the windows at quiet points after warm-up, by level: a leak makes this grow.</summary>
    public SoakTrend Objects { get; set; }

    /// <summary>Objects of each window instance at quiet points after warm-up, by window.</summary>
    public SoakTrend WindowObjects { get; set; }

    /// <summary>Loads counted at a quiet point (no coin flyer, particle burst, one-shot sound or timed effect alive).</summary>
    public int QuietLoads { get; set; }

    /// <summary>Loads after which the game never became quiet within the wait; their counts are not compared.</summary>
    public int LoadsNeverQuiet { get; set; }

    /// <summary>Counts compared with their level's first quiet load.</summary>
    public int CountsCompared { get; set; }

    /// <summary>The first load after warm-up (every level loaded once); the heap is judged from there.</summary>
    public int FirstJudgedLoad { get; set; }

    /// <summary>Managed heap after a full collection at each load after warm-up.</summary>
    public SoakTrend Memory { get; set; }

    /// <summary>Allowed growth of the objects over the run: 8, or 2 % of the mean count when that is more.</summary>
    public static double ObjectLimit(double mean) => Math.Max(8, mean / 50);

    /// <summary>Allowed growth of the heap over the run: 1 MB, or 5 % of the mean heap when that is more.</summary>
    public static double MemoryLimit(double mean) => Math.Max(1 << 20, mean / 20);

    /// <summary>Seconds into a window soak when the first round over every level ended.</summary>
    public double FirstRoundSeconds { get; set; }

    /// <summary>The window soak's memory and its verdict; null for a headless run.</summary>
    public SoakWindowReport? Window { get; set; }

    public bool ScreenshotWritten { get; set; }

    public bool Passed => ReachedInteractive && Exceptions.Count == 0 && !Objects.Growing && !WindowObjects.Growing && !Memory.Growing
        && Window is not { Passed: false };
}
