using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Queued by the game camera when a transition ends.</summary>
public sealed class CameraTransitionDoneEvent : BaseEvent
{
    public const uint ID = 0xFA728B60;

    /// <summary>True when the transition brought a level in.</summary>
    public bool isLevelStartTransition;

    public CameraTransitionDoneEvent()
        : base(ID)
    {
    }

    public CameraTransitionDoneEvent(bool isLevelStartTransition)
        : base(ID)
    {
        this.isLevelStartTransition = isLevelStartTransition;
    }
}
