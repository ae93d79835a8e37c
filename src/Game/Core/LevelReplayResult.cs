namespace Assets.Scripts.Game;

/// <summary>What replaying a level's reference solution gave.</summary>
public sealed record LevelReplayResult(string LevelId, bool Won, int Frames, long Coins, long Keys, int Fails, IReadOnlyList<string> Problems)
{
    /// <summary>Rope links cut during the replay.</summary>
    public int RopeLinksCut { get; init; }

    /// <summary>Obstacles set in motion (pushed, released by a trigger, hit).</summary>
    public int ObstaclesActivated { get; init; }

    /// <summary>Obstacles that broke or blew up.</summary>
    public int ObstaclesDestroyed { get; init; }

    /// <summary>What each drawing left, in order.</summary>
    public IReadOnlyList<LevelSolutionDrawingReport> Drawings { get; init; } = [];

    /// <summary>The drawings' reports as indented lines, for a designer reading why a replay failed.</summary>
    public IEnumerable<string> Explain() => Drawings.SelectMany(static drawing => drawing.Lines());

    /// <summary>Won, and with the coins and keys the solution promises.</summary>
    public bool Verified(LevelSolution? solution) =>
        Won && Problems.Count == 0 && (solution is null || (Coins == solution.m_expectedCoins && Keys == solution.m_expectedKeys));

    public override string ToString() =>
        $"{LevelId}: {(Won ? "won" : "NOT won")} after {Frames} frames, coins {Coins}, keys {Keys}, fails {Fails}, "
        + $"rope links cut {RopeLinksCut}, obstacles moved {ObstaclesActivated}, destroyed {ObstaclesDestroyed}"
        + (Problems.Count > 0 ? "; " + string.Join("; ", Problems) : string.Empty);
}
