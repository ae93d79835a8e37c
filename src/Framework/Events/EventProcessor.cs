using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// The event pump: delivers queued bus events once per frame within a real-time budget. The main scene needs
/// exactly one, or queued events are never delivered.
/// </summary>
public sealed class EventProcessor : Component
{
    /// <summary>Real-time budget of one pump call, in seconds.</summary>
    public const float MaxTime = 1f / 180f;

    protected override void OnFrame() => EventManager.Process(MaxTime);
}
