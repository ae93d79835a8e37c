namespace TesselHelpers;

/// <summary>Sent at once by the ad manager when the ad SDK reports that it is initialised.</summary>
public sealed class AdmaxInitEvent : BaseEvent
{
    public const uint ID = 0x130E3319;

    /// <summary>The ad SDK's configuration record; opaque to the framework.</summary>
    public object? config;

    public AdmaxInitEvent()
        : base(ID)
    {
    }

    public AdmaxInitEvent(object? config)
        : base(ID)
    {
        this.config = config;
    }
}
