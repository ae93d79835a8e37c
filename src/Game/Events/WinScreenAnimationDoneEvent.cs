using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the win screen when it reaches its continue state.</summary>
public sealed class WinScreenAnimationDoneEvent : BaseEvent
{
    public const uint ID = 0x5D1D7436;

    public WinScreenAnimationDoneEvent()
        : base(ID)
    {
    }
}
