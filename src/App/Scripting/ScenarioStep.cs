namespace Fletch.Scripting;

/// <summary>One step of a scenario script. <see cref="Index"/> is its 1-based place in the file, for messages.</summary>
public abstract record ScenarioStep
{
    public int Index { get; init; }

    /// <summary>Optional text from the file that names the step in messages.</summary>
    public string? Label { get; init; }

    /// <summary>Input and wait steps take frames; actions (screenshots, assertions) run between frames.</summary>
    public abstract bool IsAction { get; }

    public string Describe() => Label is null ? $"step {Index} ({Summary})" : $"step {Index} '{Label}' ({Summary})";

    protected abstract string Summary { get; }
}
