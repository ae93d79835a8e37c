namespace Assets.Scripts.Game;

/// <summary>
/// The kinds of easy attempts the level probe tries, as a player would try them first. A level's solution names the
/// kinds it is meant to fall to (<see cref="LevelSolution.m_probeAllows"/>): the first levels teach exactly these.
/// </summary>
[Flags]
public enum LevelProbeAttemptKind
{
    None = 0,

    /// <summary>One archer shoots straight from its bow at one target of its colour (or, with none, at any target or obstacle).</summary>
    StraightShot = 1,

    /// <summary>One archer's path runs from its bow through all its targets in a line, in some order.</summary>
    TargetLine = 2,

    /// <summary>Several archers, each with a straight shot or a line through its targets.</summary>
    Combination = 4,

    /// <summary>One drawing of a solution with several drawings, alone.</summary>
    SolutionStroke = 8,
}
