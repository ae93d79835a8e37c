namespace TesselHelpers;

/// <summary>Sent at once when the ad SDK grants the reward of a rewarded ad.</summary>
public sealed class AdmaxUserEarnedRewardEvent : BaseEvent
{
    public const uint ID = 0x4BAC76FD;

    /// <summary>Index of the ad unit.</summary>
    public int adId;

    /// <summary>Reward amount reported by the SDK.</summary>
    public int amount;

    public AdmaxUserEarnedRewardEvent()
        : base(ID)
    {
    }

    public AdmaxUserEarnedRewardEvent(int adId, int amount)
        : base(ID)
    {
        this.adId = adId;
        this.amount = amount;
    }
}
