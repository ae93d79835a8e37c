namespace Assets.Scripts.Game;

/// <summary>What probing one level found: the easy attempts that won it (none when it holds), and how many were tried.</summary>
public sealed record LevelProbeReport(string LevelId, string Title, int AttemptsTried, IReadOnlyList<LevelProbeAttempt> Wins, IReadOnlyList<string> Problems)
{
    /// <summary>More attempts were possible than the probe's limit let it try.</summary>
    public bool Truncated { get; init; }

    /// <summary>The kinds the level's solution allows to win (the level is meant to fall to them).</summary>
    public LevelProbeAttemptKind Allowed { get; init; }

    /// <summary>An attempt the level was not designed for wins it.</summary>
    public bool Falls => Wins.Count > 0;

    /// <summary>Holds: nothing easy won it and nothing went wrong.</summary>
    public bool Holds => Wins.Count == 0 && Problems.Count == 0;
}
