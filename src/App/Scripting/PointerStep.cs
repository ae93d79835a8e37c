using System.Numerics;

namespace Fletch.Scripting;

public enum PointerAction
{
    Down,
    Move,
    Up,
}

/// <summary>
/// Presses, moves or releases the primary pointer. Positions are in the script's coordinates; a move spread over
/// several frames goes in a straight line. A release without a position lifts the pointer where it is.
/// </summary>
public sealed record PointerStep(PointerAction Action, Vector2? Position, int Frames = 1) : ScenarioStep
{
    public override bool IsAction => false;

    protected override string Summary => Position is { } p
        ? $"pointer {Action.ToString().ToLowerInvariant()} at {p.X:0.##},{p.Y:0.##}"
        : $"pointer {Action.ToString().ToLowerInvariant()}";
}
