namespace TesselHelpers;

/// <summary>Queued by the remote-configuration component after it applied the remote values.</summary>
public sealed class Event_ABTestVariablesApplied : BaseEvent
{
    public const uint ID = 0xCAC8920F;

    public Event_ABTestVariablesApplied()
        : base(ID)
    {
    }
}
