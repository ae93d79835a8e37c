namespace Fletch.Services.Ads;

/// <summary>Error codes the ad SDK passes to its load-failed and display-failed callbacks.</summary>
public enum AdErrorCode
{
    Unspecified = -1,

    /// <summary>No network had an ad to serve.</summary>
    NoFill = 204,

    NetworkError = -1000,
    NetworkTimeout = -1001,

    /// <summary>The device has no internet connection.</summary>
    NoNetwork = -1009,

    /// <summary>Another full-screen ad is on screen or about to be.</summary>
    AdAlreadyShowing = -23,

    /// <summary>Show was asked for a unit without a loaded ad.</summary>
    AdNotReady = -24,

    /// <summary>The ad network failed while putting the ad on screen.</summary>
    DisplayFailed = -4205,

    /// <summary>The call came before the SDK reported its initialisation.</summary>
    SdkNotInitialized = -5001,

    /// <summary>The unit id is malformed or belongs to another ad format.</summary>
    InvalidAdUnitId = -5002,
}
