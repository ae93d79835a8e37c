/*
 * Turns the engine's hook calls into text entries, so that tests can compare the call order across
 * several components sharing one list. Each override passes its hook name to Note, which adds the
 * label.
 */
using Fletch.Engine;

namespace Fletch.Engine.Tests.Core;

/// <summary>Writes every hook call as "label:Hook" into a shared journal.</summary>
internal sealed class HookRecorder : Component
{
    public List<string>? Journal { get; set; }

    public string Label { get; set; } = "?";

    /// <summary>
    /// Without a journal the entry is dropped silently, so Journal has to be set before the first
    /// hook of interest.
    /// </summary>
    private void Note(string hook) => Journal?.Add($"{Label}:{hook}");

    protected override void OnCreated() => Note("Created");

    protected override void OnStarted() => Note("Started");

    protected override void OnActivated() => Note("Activated");

    protected override void OnDeactivated() => Note("Deactivated");

    protected override void OnFrame() => Note("Frame");

    protected override void OnLateFrame() => Note("LateFrame");

    protected override void OnPhysicsStep() => Note("PhysicsStep");

    protected override void OnDestruction() => Note("Destruction");

    protected override void OnApplicationQuit() => Note("Quit");
}
