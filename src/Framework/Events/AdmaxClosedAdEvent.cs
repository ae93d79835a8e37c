namespace TesselHelpers;

/// <summary>Sent at once when a rewarded or interstitial ad is hidden.</summary>
public sealed class AdmaxClosedAdEvent : BaseEvent
{
    public const uint ID = 0x2ADCDFB1;

    /// <summary>Index of the ad unit.</summary>
    public int adId;

    public AdmaxClosedAdEvent()
        : base(ID)
    {
    }

    public AdmaxClosedAdEvent(int adId)
        : base(ID)
    {
        this.adId = adId;
    }
}
