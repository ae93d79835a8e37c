namespace Fletch.Scripting;

/// <summary>A loaded scenario script: its steps in order and how to read their positions.</summary>
public sealed record Scenario(string Source, ScenarioCoordinates Coordinates, IReadOnlyList<ScenarioStep> Steps);
