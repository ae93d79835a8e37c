using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Daily reward notification; nothing sends or handles it at present.</summary>
public sealed class DailyRewardCheckedEvent : BaseEvent
{
    public const uint ID = 0xB204B25A;

    public DailyRewardCheckedEvent()
        : base(ID)
    {
    }
}
