using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the drawing input when the player starts drawing.</summary>
public sealed class BeginDrawEvent : BaseEvent
{
    public const uint ID = 0x8F6DE6B0;

    public BeginDrawEvent()
        : base(ID)
    {
    }
}
