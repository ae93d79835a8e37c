using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the level manager on its first frame.</summary>
public sealed class LevelPostStartEvent : BaseEvent
{
    public const uint ID = 0x58692F4A;

    public LevelPostStartEvent()
        : base(ID)
    {
    }
}
