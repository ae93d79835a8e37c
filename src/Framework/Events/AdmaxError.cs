namespace TesselHelpers;

/// <summary>The kind of failure carried by <see cref="AdmaxErrorEvent"/>.</summary>
public enum AdmaxError
{
    FailedToLoadAd = 0,
    FailedToShowAd = 1,
    FailedToGetReward = 2,
}
