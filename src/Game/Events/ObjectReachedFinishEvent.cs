using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by a target when an arrow reached its final target.</summary>
public sealed class ObjectReachedFinishEvent : BaseEvent
{
    public const uint ID = 0x8EFD3511;

    public ObjectReachedFinishEvent()
        : base(ID)
    {
    }
}
