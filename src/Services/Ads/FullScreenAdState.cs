namespace Fletch.Services.Ads;

/// <summary>Life of a full-screen ad on screen.</summary>
public enum FullScreenAdState
{
    /// <summary>The ad plays; a rewarded ad has not been watched long enough yet.</summary>
    Playing = 0,

    /// <summary>The watch time is over: a rewarded ad has earned (or been refused) its reward, an interstitial may be closed.</summary>
    Completed = 1,

    /// <summary>The player closed the ad; it is off screen.</summary>
    Closed = 2,
}
