using Fletch.Engine.Input;

namespace Fletch.Scripting;

public enum KeyAction
{
    Down,
    Up,

    /// <summary>Down for one frame, up in the next.</summary>
    Press,
}

public sealed record KeyStep(KeyAction Action, Key Key) : ScenarioStep
{
    public override bool IsAction => false;

    protected override string Summary => $"key {Action.ToString().ToLowerInvariant()} {Key}";
}
