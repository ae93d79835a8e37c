using System.Numerics;
using Fletch.Engine.Input;
using Fletch.Hosting;

namespace Fletch.Scripting;

/// <summary>
/// A loaded scenario script: the engine's input steps (positions still in the script's coordinates), with the
/// assertions as action steps that carry a <see cref="ScenarioAssertion"/>. <paramref name="FileStepNumbers"/> gives,
/// for every engine step, the 1-based number of the file's step it came from (a key press is two engine steps).
/// </summary>
public sealed record Scenario(string Source, ScenarioCoordinates Coordinates, IReadOnlyList<ScriptStep> Steps, IReadOnlyList<int> FileStepNumbers)
{
    /// <summary>
    /// The steps as an input source for a screen of the given size: reference positions are scaled to it. The size
    /// is taken once, when the run starts.
    /// </summary>
    public ScriptedInput ToScriptedInput(int screenWidth, int screenHeight)
    {
        var scale = Coordinates == ScenarioCoordinates.Screen
            ? Vector2.One
            : new Vector2((float)screenWidth / ReferenceScreen.Width, (float)screenHeight / ReferenceScreen.Height);
        var input = new ScriptedInput();
        foreach (var step in Steps)
        {
            input.Add(step switch
            {
                PointerDownStep down => down with { Position = down.Position * scale },
                PointerMoveStep move => move with { Position = move.Position * scale },
                _ => step,
            });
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
