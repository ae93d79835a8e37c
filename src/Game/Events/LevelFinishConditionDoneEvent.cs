using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the level manager when every target is reached.</summary>
public sealed class LevelFinishConditionDoneEvent : BaseEvent
{
    public const uint ID = 0xA81959A3;

    public LevelFinishConditionDoneEvent()
        : base(ID)
    {
    }
}
