using TesselHelpers;

namespace Fletch.Framework.Tests.Events;

/// <summary>Writes its name into a shared log for every event and runs an optional action inside <c>OnEvent</c>.</summary>
internal sealed class RecordingListener(string name, List<string> log, Action<BaseEvent>? onEvent = null) : IEventListener
{
    public Action<BaseEvent>? Action { get; set; } = onEvent;

    public void OnEvent(BaseEvent baseEvent)
    {
        log.Add($"{name}:{baseEvent.id:X8}");
        Action?.Invoke(baseEvent);
    }
}
