/*
 * Appends events to a list in order of arrival; the typed query also returns instances of derived
 * event types.
 */
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>Records every event it receives.</summary>
internal sealed class RecordingListener : IEventListener
{
    public List<BaseEvent> Events { get; } = [];

    public void OnEvent(BaseEvent baseEvent) => Events.Add(baseEvent);

    public IEnumerable<T> Of<T>()
        where T : BaseEvent => Events.OfType<T>();
}
