using Fletch.Cli;

namespace Fletch.Tools.Editor;

/// <summary>What the command line asked of the level editor.</summary>
internal sealed record EditOptions
{
    /// <summary>A level id or number; null starts a new level.</summary>
    public string? Level { get; init; }

    public int? Bucket { get; init; }

    /// <summary>Place (1-based) of a new level in its bucket; the end when null.</summary>
    public int? At { get; init; }

    public string? ContentDirectory { get; init; }

    public string? DataDirectory { get; init; }

    public bool Headless { get; init; }

    public int Frames { get; init; }

    public string? Script { get; init; }

    public WindowSize? Window { get; init; }

    public string? Screenshot { get; init; }

    public bool Verbose { get; init; }
}
