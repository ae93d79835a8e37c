/*
 * Appends the events it is handed to a list, in order of delivery.
 */
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Rewards;

/// <summary>Collects delivered bus events.</summary>
internal sealed class EventLog : IEventListener
{
    public List<BaseEvent> Events { get; } = [];

    public void OnEvent(BaseEvent baseEvent) => Events.Add(baseEvent);
}
