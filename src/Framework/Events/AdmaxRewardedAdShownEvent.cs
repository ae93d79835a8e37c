namespace TesselHelpers;

/// <summary>Sent at once when a rewarded ad is displayed.</summary>
public sealed class AdmaxRewardedAdShownEvent : BaseEvent
{
    public const uint ID = 0x0266A17A;

    /// <summary>Index of the ad unit.</summary>
    public int adId;

    public AdmaxRewardedAdShownEvent()
        : base(ID)
    {
    }

    public AdmaxRewardedAdShownEvent(int adId)
        : base(ID)
    {
        this.adId = adId;
    }
}
