using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>
/// The reference solution a level template carries at its root: the drawings, in order, that win it, and the coins
/// and keys they collect. The game never reads it; <see cref="LevelSolutionPlayer"/> replays it to verify the level.
/// Every drawing after the first sends the earlier arrows back to their bows with their paths kept, and its release
/// launches them all again, so the last release is the one that must win.
/// </summary>
public sealed class LevelSolution : Component
{
    /// <summary>What the level is about, for reports.</summary>
    public string m_title = string.Empty;

    public LevelSolutionStroke[] m_strokes = [];

    public int m_expectedCoins;

    public int m_expectedKeys;

    /// <summary>
    /// The easy attempts this level is meant to fall to (the first levels teach a straight shot, a line through two
    /// targets, one shot per colour); the level probe reports a win by any other kind.
    /// </summary>
    public LevelProbeAttemptKind m_probeAllows;
}
