using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the win screen when the player continues.</summary>
public sealed class WinScreenContinueEvent : BaseEvent
{
    public const uint ID = 0x9E2A452B;

    public WinScreenContinueEvent()
        : base(ID)
    {
    }
}
