using Assets.Scripts.Game;

namespace Fletch.Tools;

/// <summary>What "fletch levels verify" checks.</summary>
internal sealed record LevelsVerifyOptions
{
    /// <summary>Only this bucket (0-based); all when null.</summary>
    public int? Bucket { get; init; }

    /// <summary>Only this template of each bucket (1-based); all when null.</summary>
    public int? Level { get; init; }

    /// <summary>The finger speeds to replay at; all three when empty.</summary>
    public IReadOnlyList<FingerSpeed> Speeds { get; init; } = [];

    /// <summary>Print what each drawing left for every level, not only for the failed ones.</summary>
    public bool Explain { get; init; }

    /// <summary>Replay only, without the content audit's checks of the game data and each level.</summary>
    public bool SkipChecks { get; init; }

    /// <summary>The game's content folder; the one next to the app when null.</summary>
    public string? ContentDirectory { get; init; }
}
