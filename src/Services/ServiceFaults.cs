using Fletch.Services.Ads;
using Fletch.Services.Review;

namespace Fletch.Services;

/// <summary>
/// Scripted faults of the simulated services, for tests and scenario scripts. Scripted faults win over the random
/// failure rates of the settings; with nothing scripted every service behaves as its settings say.
/// </summary>
public sealed class ServiceFaults
{
    /// <summary>A count meaning "every attempt from now on".</summary>
    public const int Always = int.MaxValue;

    public ScriptedFailures<AdErrorCode> RewardedLoads { get; } = new();

    public ScriptedFailures<AdErrorCode> InterstitialLoads { get; } = new();

    public ScriptedFailures<AdErrorCode> BannerLoads { get; } = new();

    public ScriptedFailures<AdErrorCode> RewardedDisplays { get; } = new();

    public ScriptedFailures<AdErrorCode> InterstitialDisplays { get; } = new();

    public ScriptedFailures<ReviewErrorCode> ReviewRequests { get; } = new();

    public ScriptedFailures<ReviewErrorCode> ReviewLaunches { get; } = new();

    /// <summary>Rewarded ads that play to the end and close without paying the reward; <see cref="Always"/> for all.</summary>
    public int WithheldRewards { get; set; }

    /// <summary>The ad SDK accepts the initialisation request and never reports it done.</summary>
    public bool AdSdkNeverInitializes { get; set; }

    /// <summary>The analytics SDK never finishes initialising (so its remote configuration never comes either).</summary>
    public bool AnalyticsNeverInitializes { get; set; }

    /// <summary>The social SDK never calls its initialisation completion handler.</summary>
    public bool SocialNeverInitializes { get; set; }

    /// <summary>The remote configuration server never answers: the configuration never becomes ready.</summary>
    public bool RemoteConfigNeverReady { get; set; }

    /// <summary>The device has no internet connection, whatever the settings say.</summary>
    public bool Offline { get; set; }

    public void FailAdLoads(AdKind kind, int count = 1, AdErrorCode code = AdErrorCode.NoFill) =>
        LoadsOf(kind).Add(code, count);

    public void FailAdDisplays(AdKind kind, int count = 1, AdErrorCode code = AdErrorCode.DisplayFailed)
    {
        if (kind == AdKind.Banner)
        {
            throw new ArgumentException("Banners have no display step to fail.", nameof(kind));
        }

        (kind == AdKind.Rewarded ? RewardedDisplays : InterstitialDisplays).Add(code, count);
    }

    public void WithholdRewards(int count = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        WithheldRewards = count == Always || WithheldRewards == Always ? Always : WithheldRewards + count;
    }

    public void FailReviewRequest(ReviewErrorCode code, int count = 1) => ReviewRequests.Add(code, count);

    public void FailReviewLaunch(ReviewErrorCode code, int count = 1) => ReviewLaunches.Add(code, count);

    /// <summary>Removes every scripted fault.</summary>
    public void Clear()
    {
        RewardedLoads.Clear();
        InterstitialLoads.Clear();
        BannerLoads.Clear();
        RewardedDisplays.Clear();
        InterstitialDisplays.Clear();
        ReviewRequests.Clear();
        ReviewLaunches.Clear();
        WithheldRewards = 0;
        AdSdkNeverInitializes = false;
        AnalyticsNeverInitializes = false;
        SocialNeverInitializes = false;
        RemoteConfigNeverReady = false;
        Offline = false;
    }

    internal ScriptedFailures<AdErrorCode> LoadsOf(AdKind kind) => kind switch
    {
        AdKind.Rewarded => RewardedLoads,
        AdKind.Interstitial => InterstitialLoads,
        _ => BannerLoads,
    };

    internal ScriptedFailures<AdErrorCode> DisplaysOf(AdKind kind) =>
        kind == AdKind.Rewarded ? RewardedDisplays : InterstitialDisplays;

    internal bool TryTakeWithheldReward()
    {
        if (WithheldRewards <= 0)
        {
            return false;
        }

        if (WithheldRewards != Always)
        {
            WithheldRewards--;
        }

        return true;
    }
}
