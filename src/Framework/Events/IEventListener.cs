namespace TesselHelpers;

/// <summary>A receiver of bus events, registered with <see cref="EventManager.AddListener"/> per event ID.</summary>
public interface IEventListener
{
    void OnEvent(BaseEvent baseEvent);
}
