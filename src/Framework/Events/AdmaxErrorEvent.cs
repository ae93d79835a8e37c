namespace TesselHelpers;

/// <summary>Reports an ad failure to the ad watchers.</summary>
public sealed class AdmaxErrorEvent : BaseEvent
{
    public const uint ID = 0x90D170A8;

    /// <summary>Index of the ad unit.</summary>
    public int adId;

    /// <summary>What went wrong.</summary>
    public AdmaxError error = AdmaxError.FailedToLoadAd;

    public AdmaxErrorEvent()
        : base(ID)
    {
    }

    public AdmaxErrorEvent(int adId, AdmaxError error)
        : base(ID)
    {
        this.adId = adId;
        this.error = error;
    }
}
