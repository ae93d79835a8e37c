using System.Numerics;

namespace Fletch.Scripting;

/// <summary>
/// An "assert" step of a script, carried to <see cref="ScenarioActions"/> as the argument of an action step. Which
/// fields matter depends on <see cref="Kind"/>: <see cref="ObjectPath"/> for object checks, <see cref="Near"/> and
/// <see cref="Tolerance"/> for positions, <see cref="Component"/>, <see cref="Member"/> and <see cref="ExpectedText"/>
/// for values, <see cref="FilePath"/> and <see cref="ExpectedText"/> for files.
/// </summary>
internal sealed record ScenarioAssertion(AssertKind Kind)
{
    /// <summary>The step's 1-based place in the file.</summary>
    public int StepNumber { get; init; }

    public string? Label { get; init; }

    public string? ObjectPath { get; init; }

    public Vector3 Near { get; init; }

    public float Tolerance { get; init; } = 0.01f;

    public string? SceneName { get; init; }

    public string? Component { get; init; }

    public string? Member { get; init; }

    public string? ExpectedText { get; init; }

    public string? FilePath { get; init; }

    /// <summary>The step kind that carries the condition: "assert", or "waitUntil".</summary>
    public string Verb { get; init; } = "assert";

    public string Describe() => Label is null ? $"step {StepNumber} ({Summary})" : $"step {StepNumber} '{Label}' ({Summary})";

    private string Summary => Kind switch
    {
        AssertKind.Scene => $"{Verb} scene {SceneName}",
        AssertKind.FileContains => $"{Verb} file {FilePath} contains \"{ExpectedText}\"",
        AssertKind.Value => $"{Verb} {ObjectPath} {Component}.{Member} = {ExpectedText}",
        _ => $"{Verb} {Kind.ToString().ToLowerInvariant()} {ObjectPath}",
    };
}
