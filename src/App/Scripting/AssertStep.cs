using System.Numerics;

namespace Fletch.Scripting;

/// <summary>
/// A check between frames. Which fields matter depends on <see cref="Kind"/>: <see cref="ObjectPath"/> for object
/// checks, <see cref="Near"/> and <see cref="Tolerance"/> for positions, <see cref="Component"/>, <see cref="Member"/>
/// and <see cref="ExpectedText"/> for values, <see cref="FilePath"/> and <see cref="ExpectedText"/> for files.
/// </summary>
public sealed record AssertStep(AssertKind Kind) : ScenarioStep
{
    public string? ObjectPath { get; init; }

    public Vector3 Near { get; init; }

    public float Tolerance { get; init; } = 0.01f;

    public string? SceneName { get; init; }

    public string? Component { get; init; }

    public string? Member { get; init; }

    public string? ExpectedText { get; init; }

    public string? FilePath { get; init; }

    public override bool IsAction => true;

    protected override string Summary => Kind switch
    {
        AssertKind.Scene => $"assert scene {SceneName}",
        AssertKind.FileContains => $"assert file {FilePath} contains \"{ExpectedText}\"",
        AssertKind.Value => $"assert {ObjectPath} {Component}.{Member} = {ExpectedText}",
        _ => $"assert {Kind.ToString().ToLowerInvariant()} {ObjectPath}",
    };
}
