namespace Fletch.Cli;

/// <summary>Everything the command line decided about one run of the game or a sample scene.</summary>
internal sealed record RunOptions
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before the run ends; 0 runs until the window closes, quit is requested or the script ends.</summary>
    public int Frames { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>True when --seed was given, so it also seeds the simulated services.</summary>
    public bool SeedGiven { get; init; }

    public string? DataDirectory { get; init; }

    /// <summary>Requested window size; null picks the portrait default that fits the monitor.</summary>
    public WindowSize? Window { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>PNG written after the last frame.</summary>
    public string? Screenshot { get; init; }

    public string? Script { get; init; }

    /// <summary>A sample or tool scene to start instead of the game.</summary>
    public string? Scene { get; init; }

    /// <summary>Level to start at: a number (1-based, in the active bucket) or a template id, handed to the game.</summary>
    public string? Level { get; init; }

    /// <summary>The content folder to read; the one beside the executable when null.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Treat the internet as unreachable.</summary>
    public bool Offline { get; init; }

    /// <summary>A remote configuration file that stands in for the analytics server.</summary>
    public string? RemoteConfig { get; init; }

    /// <summary>Service settings overrides, "path=value" each (for example "ads.sdkKey=" or "ads.loadFailureRate=0.5").</summary>
    public IReadOnlyList<string> ServiceOverrides { get; init; } = [];

    public bool Verbose { get; init; }
}
