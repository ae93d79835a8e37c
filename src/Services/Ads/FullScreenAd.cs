namespace Fletch.Services.Ads;

/// <summary>
/// A full-screen ad the player is looking at: the model the ad overlay draws from and sends the player's close
/// press to. A rewarded ad pays its reward once it has been watched for <see cref="WatchSeconds"/> and may be closed
/// earlier at the cost of the reward; an interstitial may be closed after <see cref="WatchSeconds"/>.
/// All times are real time since start-up, in seconds.
/// </summary>
public sealed class FullScreenAd
{
    private readonly AdMediationSdk m_sdk;

    internal FullScreenAd(
        AdMediationSdk sdk,
        string adUnitId,
        AdKind kind,
        string? placement,
        AdCreative creative,
        bool isPersonalized,
        double startedAt,
        double watchSeconds)
    {
        m_sdk = sdk;
        AdUnitId = adUnitId;
        Kind = kind;
        Placement = placement;
        Creative = creative;
        IsPersonalized = isPersonalized;
        StartedAt = startedAt;
        WatchSeconds = watchSeconds;
    }

    public string AdUnitId { get; }

    public AdKind Kind { get; }

    public bool IsRewarded => Kind == AdKind.Rewarded;

    /// <summary>The placement name the app passed to the show call, if any.</summary>
    public string? Placement { get; }

    public AdCreative Creative { get; }

    /// <summary>Whether the ad was chosen with the user's consent (personalised) or without it.</summary>
    public bool IsPersonalized { get; }

    public FullScreenAdState State { get; private set; }

    public double StartedAt { get; }

    /// <summary>The watch time of a rewarded ad, the time before an interstitial's close button appears.</summary>
    public double WatchSeconds { get; }

    public double ElapsedSeconds { get; private set; }

    /// <summary>The countdown the overlay shows.</summary>
    public double RemainingSeconds => Math.Max(0, WatchSeconds - ElapsedSeconds);

    /// <summary>Share of the watch time that has passed, 0 to 1.</summary>
    public double Progress => WatchSeconds <= 0 ? 1 : Math.Min(1, ElapsedSeconds / WatchSeconds);

    /// <summary>Whether the close button is there: always for a rewarded ad, after the countdown for an interstitial.</summary>
    public bool CanClose => State != FullScreenAdState.Closed && (IsRewarded || State == FullScreenAdState.Completed);

    /// <summary>The reward was paid (a rewarded ad watched to the end).</summary>
    public bool IsRewardEarned { get; private set; }

    /// <summary>The ad was watched to the end, but the network refused the reward.</summary>
    public bool IsRewardWithheld { get; private set; }

    public double? CompletedAt { get; private set; }

    /// <summary>
    /// The player's close press. Returns false, and changes nothing, while the close button is not there
    /// (an interstitial still counting down) or once the ad is closed.
    /// </summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        m_sdk.CloseAd(this);
        return true;
    }

    /// <summary>Moves the countdown to <paramref name="now"/>; returns true on the call that completes the watch time.</summary>
    internal bool Advance(double now)
    {
        if (State != FullScreenAdState.Playing)
        {
            return false;
        }

        ElapsedSeconds = Math.Max(ElapsedSeconds, now - StartedAt);
        if (ElapsedSeconds < WatchSeconds)
        {
            return false;
        }

        State = FullScreenAdState.Completed;
        CompletedAt = StartedAt + WatchSeconds;
        return true;
    }

    internal void MarkRewardEarned() => IsRewardEarned = true;

    internal void MarkRewardWithheld() => IsRewardWithheld = true;

    internal void MarkClosed() => State = FullScreenAdState.Closed;
}
