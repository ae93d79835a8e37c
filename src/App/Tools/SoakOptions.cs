namespace Fletch.Tools;

/// <summary>One soak run: how long, which random sequence, where its save goes.</summary>
internal sealed record SoakOptions
{
    public int Frames { get; init; } = SoakCommand.DefaultFrames;

    public int Seed { get; init; } = 1;

    /// <summary>Scratch folder; a temporary one (removed afterwards) when null.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>The content folder to play; the one beside the executable when null.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Frames one level is played before the next one loads.</summary>
    public int FramesPerLevel { get; init; } = DefaultFramesPerLevel;

    /// <summary>Two rounds and more over every level in the default run, so that memory is judged after warm-up.</summary>
    public const int DefaultFramesPerLevel = 250;

    /// <summary>Plays in a real raylib window, for <see cref="Duration"/> of wall-clock time instead of a frame count.</summary>
    public bool Window { get; init; }

    /// <summary>How long a window soak plays.</summary>
    public TimeSpan Duration { get; init; } = DefaultDuration;

    public static readonly TimeSpan DefaultDuration = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The window soak's resident memory is judged from this time on (and not before every level was loaded once):
    /// the first minutes fill the GL driver's caches, the fonts' atlases and the managed heap's generations.
    /// </summary>
    public TimeSpan? WarmUp { get; init; }

    /// <summary>Five minutes, or a quarter of a shorter run.</summary>
    public static TimeSpan DefaultWarmUp(TimeSpan duration) => TimeSpan.FromTicks(Math.Min(TimeSpan.FromMinutes(5).Ticks, duration.Ticks / 4));

    /// <summary>Ends the run after this many rounds over every level (before its frames or time run out); null for no limit.</summary>
    public int? Rounds { get; init; }

    /// <summary>A final screenshot of the window soak's last frame, when set.</summary>
    public string? Screenshot { get; init; }

    /// <summary>A CSV file the window soak writes its memory samples to (one line a second), when set.</summary>
    public string? MemoryLog { get; init; }

    /// <summary>Native bytes allocated and kept every window frame (tests plant a leak the verdict must catch).</summary>
    public int PlantedNativeBytesPerFrame { get; init; }

    /// <summary>Runs right after each level load (tests plant leaks here to prove the verdicts catch them).</summary>
    public Action? AfterLevelLoad { get; init; }
}
