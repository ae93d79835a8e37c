using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the drawing input when a drawing ends.</summary>
public sealed class EndDrawEvent : BaseEvent
{
    public const uint ID = 0xCEDB6215;

    public EndDrawEvent()
        : base(ID)
    {
    }
}
