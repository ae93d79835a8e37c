using System.Numerics;
using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by an arrow when it crashes.</summary>
public sealed class CarCrashEvent : BaseEvent
{
    public const uint ID = 0x0AF25448;

    /// <summary>The arrow that crashed.</summary>
    public Component? car;

    /// <summary>The scene object it hit.</summary>
    public SceneObject? otherObj;

    /// <summary>Where the crash happened (z is 0 for a collision).</summary>
    public Vector3 position;

    public CarCrashEvent()
        : base(ID)
    {
    }

    public CarCrashEvent(Component? car, SceneObject? otherObj, Vector3 position)
        : base(ID)
    {
        this.car = car;
        this.otherObj = otherObj;
        this.position = position;
    }
}
