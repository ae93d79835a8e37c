using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by an arrow when it comes to rest.</summary>
public sealed class CarStoppedEvent : BaseEvent
{
    public const uint ID = 0xF5D2C378;

    /// <summary>The arrow that came to rest.</summary>
    public Component? car;

    public CarStoppedEvent()
        : base(ID)
    {
    }

    public CarStoppedEvent(Component? car)
        : base(ID)
    {
        this.car = car;
    }
}
