using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Hosting;

namespace Fletch.Scripting;

/// <summary>
/// A loaded scenario script: the engine's input steps (positions still in the script's coordinates), with the
/// assertions as action steps that carry a <see cref="ScenarioAssertion"/>. <paramref name="FileStepNumbers"/> gives,
/// for every engine step, the 1-based number of the file's step it came from (a key press is two engine steps).
/// </summary>
internal sealed record Scenario(string Source, ScenarioCoordinates Coordinates, IReadOnlyList<ScriptStep> Steps, IReadOnlyList<int> FileStepNumbers)
{
    /// <summary>
    /// The steps as an input source: reference positions are scaled to the runtime's screen size of the frame they
    /// are played in, so a window that is resized (or shrunk to fit the monitor) after the start still gets its taps
    /// in the right place.
    /// </summary>
    public ScriptedInput ToScriptedInput(EngineRuntime runtime)
    {
        var input = new ScriptedInput(Steps);
        if (Coordinates == ScenarioCoordinates.Reference)
        {
            input.PositionMapper = position => position * new Vector2(
                (float)runtime.ScreenWidth / ReferenceScreen.Width,
                (float)runtime.ScreenHeight / ReferenceScreen.Height);
        }

        return input;
    }

    /// <summary>Names an engine step for messages: the number of its step in the file and what it does.</summary>
    public string DescribeStep(int index) => index < Steps.Count
        ? Steps[index] is ActionStep { Argument: ScenarioAssertion assertion } ? assertion.Describe() : $"step {FileStepNumbers[index]} ({Steps[index]})"
        : "the end";

    /// <summary>Steps of the file not yet begun when the engine is at <paramref name="index"/>.</summary>
    public int FileStepsFrom(int index) => index < Steps.Count ? FileStepNumbers[^1] - FileStepNumbers[index] + 1 : 0;
}
