namespace TesselHelpers;

/// <summary>Sent at once when an interstitial ad is displayed.</summary>
public sealed class AdmaxUnrewardedAdShownEvent : BaseEvent
{
    public const uint ID = 0xDD888E14;

    /// <summary>Index of the ad unit.</summary>
    public int adId;

    public AdmaxUnrewardedAdShownEvent()
        : base(ID)
    {
    }

    public AdmaxUnrewardedAdShownEvent(int adId)
        : base(ID)
    {
        this.adId = adId;
    }
}
