using System.Globalization;
using System.Text;

namespace Assets.Scripts.Game;

/// <summary>
/// What the level looked like once a drawing of a replay had played out (its flights over, and after the last
/// drawing what they set off): the enemies still standing, where each arrow ended and what it hit, the ropes cut,
/// the obstacles set moving, blown up or destroyed, and the coins and keys taken. Every drawing replays all arrows
/// from a reset level, so each report stands on its own.
/// </summary>
public sealed record LevelSolutionDrawingReport(int Index, string Arrow)
{
    public IReadOnlyList<string> StillStanding { get; init; } = [];

    /// <summary>Per arrow: its name and how it ended ("stuck in Floor at (2.1, -7.4)", "crashed into Wall at ...").</summary>
    public IReadOnlyList<string> Arrows { get; init; } = [];

    /// <summary>Ropes with cut links: "RopeCrate (2 links)".</summary>
    public IReadOnlyList<string> RopesCut { get; init; } = [];

    public IReadOnlyList<string> ObstaclesMoved { get; init; } = [];

    public IReadOnlyList<string> Exploded { get; init; } = [];

    public IReadOnlyList<string> Destroyed { get; init; } = [];

    /// <summary>Coins and keys picked up, by name.</summary>
    public IReadOnlyList<string> Taken { get; init; } = [];

    /// <summary>The report as indented lines, one fact a line.</summary>
    public IEnumerable<string> Lines()
    {
        yield return string.Create(CultureInfo.InvariantCulture, $"drawing {Index} ({Arrow}):");
        foreach (string arrow in Arrows)
        {
            yield return "  " + arrow;
        }

        yield return "  still standing: " + (StillStanding.Count == 0 ? "none (won)" : string.Join(", ", StillStanding));
        var world = new StringBuilder();
        Append(world, "ropes cut", RopesCut);
        Append(world, "obstacles moved", ObstaclesMoved);
        Append(world, "exploded", Exploded);
        Append(world, "destroyed", Destroyed);
        Append(world, "taken", Taken);
        if (world.Length > 0)
        {
            yield return "  " + world;
        }
    }

    private static void Append(StringBuilder text, string what, IReadOnlyList<string> names)
    {
        if (names.Count > 0)
        {
            text.Append(text.Length > 0 ? "; " : string.Empty).Append(what).Append(": ").Append(string.Join(", ", names));
        }
    }
}
