namespace TesselHelpers;

/// <summary>Queued by the framework camera transition when it arrives.</summary>
public sealed class CameraTransitionDoneEvent : BaseEvent
{
    public const uint ID = 0x0D1D5438;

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
