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

    /// <summary>Runs right after each level load (tests plant leaks here to prove the verdicts catch them).</summary>
    public Action? AfterLevelLoad { get; init; }
}
