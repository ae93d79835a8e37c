using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Sent at once by an obstacle when it is destroyed.</summary>
public sealed class ObstacleDeathEvent : BaseEvent
{
    public const uint ID = 0x2FAB13A4;

    /// <summary>The obstacle that was destroyed.</summary>
    public Component? obstacle;

    public ObstacleDeathEvent()
        : base(ID)
    {
    }

    public ObstacleDeathEvent(Component? obstacle)
        : base(ID)
    {
        this.obstacle = obstacle;
    }
}
