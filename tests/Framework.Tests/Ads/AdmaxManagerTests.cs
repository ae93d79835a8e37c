/*
 * Tests the ad manager against a simulated mediation SDK: initialisation, loading with retries,
 * queued shows, display failures, rewards and the banner. The constructor sets up the services and
 * an event recorder; each test then starts a manager and decides whether loading is allowed at
 * once. Tests script faults through the hub, run frames until a state, event or log line appears,
 * and compare the simulated time that passed. State describes the manager as a whole,
 * GetStateForAd a single unit.
 */
using Fletch.Engine;
using Fletch.Services.Ads;
using TesselHelpers;

namespace Fletch.Framework.Tests.Ads;

public sealed class AdmaxManagerTests : IDisposable
{
    /// <summary>
    /// Ad ids are positions in the unit array given to CreateOnStart, so these constants must
    /// follow the order used in StartManager.
    /// </summary>
    private const int Rewarded = 0;
    private const int Interstitial = 1;

    private readonly ServicesRig m_rig;
    private readonly AdEventRecorder m_events;

    public AdmaxManagerTests()
    {
        m_rig = new ServicesRig(settings => settings.Ads.AutoCloseSeconds = 0);
        // The recorder listens before a manager starts, otherwise the expected Init line could be
        // missed.
        m_events = new AdEventRecorder();
    }

    public void Dispose() => m_rig.Dispose();

    private AdMediationSdk Sdk => m_rig.Hub.Ads;

    /// <summary>
    /// With allowLoading false the manager initialises but loads nothing until the test calls
    /// AllowLoadingAds, which gives a known moment to count from.
    /// </summary>
    private AdmaxManager StartManager(bool allowLoading = true)
    {
        var manager = new SceneObject("Ads").AddComponent<AdmaxManager>();
        manager.CreateOnStart([ServicesRig.RewardedUnit, ServicesRig.InterstitialUnit], [true, false]);
        if (allowLoading)
        {
            manager.AllowLoadingAds();
        }

        return manager;
    }

    [Fact]
    public void Without_an_sdk_key_the_manager_stays_uninitialised_and_never_reports_initialisation()
    {
        m_rig.Settings.Ads.SdkKey = string.Empty;

        AdmaxManager manager = StartManager();
        // Five seconds are ten times the rig's initialisation delay of 0.5 s, so a missing Init
        // line cannot be a matter of waiting too briefly.
        m_rig.RunSeconds(5);

        Assert.Contains("ADMAX SDK KEY NOT SET!", m_rig.LogLines);
        Assert.Equal(AdmaxState.Uninitialized, manager.State);
        Assert.Equal(AdmaxState.Uninitialized, manager.GetStateForAd(Rewarded));
        Assert.DoesNotContain("Init", m_events.Lines);
        Assert.False(Sdk.IsInitialized);
    }

    [Fact]
    public void Nothing_loads_and_no_banner_shows_before_loading_is_allowed()
    {
        AdmaxManager manager = StartManager(allowLoading: false);
        // The request is remembered: no banner exists while loading is held back, and one is
        // visible soon after it is allowed.
        manager.ShowBanner(ServicesRig.BannerUnit, (int)BannerPosition.BottomCenter);

        m_rig.RunSeconds(3);

        Assert.Equal(["Init"], m_events.Lines);
        Assert.Equal(AdmaxState.Initialized, manager.State);
        Assert.Equal(AdmaxState.Initialized, manager.GetStateForAd(Rewarded));
        Assert.False(Sdk.IsRewardedAdReady(ServicesRig.RewardedUnit));
        Assert.Empty(Sdk.Banners);

        manager.AllowLoadingAds();
        m_rig.RunSeconds(1);

        Assert.Equal(AdmaxState.AdLoaded, manager.State);
        Assert.Equal(AdmaxState.AdLoaded, manager.GetStateForAd(Interstitial));
        Assert.True(Assert.Single(Sdk.Banners).IsVisible);
    }

    [Fact]
    public void A_show_requested_while_loading_waits_until_every_unit_is_loaded_and_a_failed_load_retries_after_three_seconds()
    {
        // The scripted failure costs the rewarded unit a retry, so the interstitial is ready first
        // and its show request has to wait.
        m_rig.Hub.Faults.FailAdLoads(AdKind.Rewarded, 1);
        AdmaxManager manager = StartManager();
        manager.ShowAd(Interstitial);

        // Loading is asked on the first frames, before the SDK finished its initialisation: both loads fail at
        // first only because of the scripted rewarded failure and the not-yet-initialised SDK.
        m_rig.RunUntil(() => manager.GetStateForAd(Interstitial) == AdmaxState.AdLoaded);
        double interstitialLoaded = m_rig.Now;
        // One loaded unit is not enough: the manager still counts as loading and starts no ad,
        // though the requested one is ready.
        Assert.Equal(AdmaxState.AdLoading, manager.State);
        Assert.Null(Sdk.CurrentAd);

        m_rig.RunUntil(() => m_events.Lines.Contains("InterstitialShown:1"));
        // A gap of over a second is far longer than the 0.2 s show delay, so it comes from waiting
        // for the rewarded unit.
        Assert.True(m_rig.Now - interstitialLoaded > 1.0, "the interstitial must wait for the rewarded unit");
        Assert.Equal(AdmaxState.AdLoaded, manager.GetStateForAd(Rewarded));
        Assert.Contains(m_rig.LogLines, line => line.StartsWith("Failed to load rewarded ad. adUnitId: 1111222233334444, errorCode: ", StringComparison.Ordinal));
        Assert.Equal(AdmaxState.AdShowing, manager.State);
        // -1 means that no request is left; starting the ad used it up.
        Assert.Equal(-1, manager.RequestedAdId);
        Assert.Equal(AdKind.Interstitial, Sdk.CurrentAd!.Kind);
    }

    [Fact]
    public void Load_failures_retry_every_three_seconds_without_limit()
    {
        AdmaxManager manager = StartManager(allowLoading: false);
        // Initialisation takes 0.5 s, so after a full second the SDK is ready and the failures
        // counted below are the three scripted ones.
        m_rig.RunSeconds(1);
        m_rig.Hub.Faults.FailAdLoads(AdKind.Interstitial, 3);
        manager.AllowLoadingAds();

        // The first load starts at 1 s and fails at 1.5 s, just before the check at 1.6 s. The
        // next attempt is due at 4.5 s, so the check at 4.4 s still finds the unit idle.
        m_rig.RunSeconds(0.6);
        Assert.Equal(AdmaxState.Initialized, manager.GetStateForAd(Interstitial));
        m_rig.RunSeconds(2.8);
        Assert.Equal(AdmaxState.Initialized, manager.GetStateForAd(Interstitial));

        // Attempts start at about 1, 4.5, 8 and 11.5 s, and the last one finishes at 12 s, the
        // lower bound below.
        m_rig.RunUntil(() => manager.GetStateForAd(Interstitial) == AdmaxState.AdLoaded);
        
        // Three rounds of a 0.5 s load and a 3 s wait, then the load that succeeds.
        Assert.InRange(m_rig.Now, 1 + (3 * 3.5) + 0.5, 1 + (3 * 3.5) + 0.5 + 0.1);
        Assert.Equal(3, m_rig.LogLines.Count(line => line.StartsWith("Failed to load interstitial ad.", StringComparison.Ordinal)));
        Assert.Equal(AdmaxState.AdLoaded, manager.State);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_display_is_shown_again_a_second_later_while_the_manager_waits()
    {
        AdmaxManager manager = StartManager();
        m_rig.RunUntil(() => manager.State == AdmaxState.AdLoaded);
        m_rig.Hub.Faults.FailAdDisplays(AdKind.Rewarded, 1);

        manager.ShowAd(Rewarded);
        m_rig.RunUntil(() => m_rig.LogLines.Any(line => line.StartsWith("Failed to display rewarded ad.", StringComparison.Ordinal)));
        double failedAt = m_rig.Now;
        // The manager returns to waiting for the show while the unit keeps its loaded ad, so the
        // retry does not have to load again.
        Assert.Equal(AdmaxState.AdShowPending, manager.State);
        Assert.Equal(AdmaxState.AdLoaded, manager.GetStateForAd(Rewarded));

        m_rig.RunSeconds(0.9);
        Assert.DoesNotContain("RewardedShown:0", m_events.Lines);
        Assert.Equal(AdmaxState.AdShowPending, manager.State);

        m_rig.RunUntil(() => m_events.Lines.Contains("RewardedShown:0"));
        // One second of retry delay comes first, then up to 0.2 s for the show and 0.1 s of margin
        // for frame steps.
        Assert.InRange(m_rig.Now - failedAt, 1.0, 1.0 + 0.2 + 0.1);
        m_rig.RunSeconds(0.05);
        Assert.Equal(AdmaxState.AdShowing, manager.State);
    }

    [Fact]
    public void A_watched_rewarded_ad_pays_closes_and_the_unit_is_loaded_again()
    {
        AdmaxManager manager = StartManager();
        m_rig.RunUntil(() => manager.State == AdmaxState.AdLoaded);

        manager.ShowAd(Rewarded);
        // Waits for the reward as well as for closing, because the expected sequence has a Reward
        // line before the close.
        m_rig.RunUntil(() => Sdk.CurrentAd is { CanClose: true, IsRewardEarned: true });
        m_rig.RunSeconds(0.1);
        Assert.True(Sdk.CurrentAd!.Close());
        m_rig.RunUntil(() => m_events.Lines.Contains("Closed:0"));

        Assert.Equal(["Init", "RewardedShown:0", "Reward:0:1", "Closed:0"], m_events.Lines);
        // The unit is loaded again without a call from the test, and the showing id falls back to
        // -1.
        m_rig.RunUntil(() => manager.State == AdmaxState.AdLoaded);
        Assert.Equal(AdmaxState.AdLoaded, manager.GetStateForAd(Rewarded));
        Assert.Equal(-1, manager.ShowingAdId);
    }

    [Fact]
    public void The_banner_is_created_once_and_shown_again_after_a_hide_even_for_another_unit()
    {
        AdmaxManager manager = StartManager();
        manager.ShowBanner(ServicesRig.BannerUnit, (int)BannerPosition.BottomCenter);
        // This call names another unit and position, yet the single banner keeps those of the
        // first call: once a banner was asked for, later arguments do not change it.
        manager.ShowBanner("9999999999999999", (int)BannerPosition.TopCenter);
        m_rig.RunSeconds(1);

        BannerAd banner = Assert.Single(Sdk.Banners);
        Assert.Equal(ServicesRig.BannerUnit, banner.AdUnitId);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.Equal(Color.Black, banner.BackgroundColor);
        Assert.True(banner.IsVisible);

        manager.HideBanner(ServicesRig.BannerUnit);
        m_rig.RunSeconds(0.1);
        Assert.False(banner.IsVisible);
        Assert.False(manager.IsShowingBanner);

        // After a hide, showing the other unit brings back the same banner object instead of
        // creating a second one.
        manager.ShowBanner("9999999999999999", (int)BannerPosition.TopCenter);
        m_rig.RunSeconds(0.1);
        Assert.Same(banner, Assert.Single(Sdk.Banners));
        Assert.True(banner.IsVisible);
    }

    [Fact]
    public void Callbacks_for_an_unknown_unit_are_logged_and_ignored_and_the_work_runs_once_per_frame()
    {
        AdmaxManager manager = StartManager();
        m_rig.RunUntil(() => manager.State == AdmaxState.AdLoaded);

        // The manager was not given this unit but still receives its load callback; it finds no
        // matching ad object, logs the unit and carries on.
        Sdk.LoadInterstitial("0000000000000001");
        m_rig.RunSeconds(1);
        Assert.Contains("AdObject not found for adUnitId: 0000000000000001", m_rig.LogLines);

        // The game manager and the component's own frame hook both call Update; the retry timers still count
        // real seconds.
        m_rig.Hub.Faults.FailAdDisplays(AdKind.Interstitial, 1);
        manager.ShowAd(Interstitial);
        m_rig.RunUntil(() => m_rig.LogLines.Any(line => line.StartsWith("Failed to display interstitial ad.", StringComparison.Ordinal)));
        double failedAt = m_rig.Now;
        // The 54 frames make 0.9 s, short of the one-second retry. Each round also calls Update by
        // hand; if both calls counted time, the timer would reach 1.8 s and the ad would already
        // have been shown.
        for (int i = 0; i < 54; i++)
        {
            manager.Update();
            m_rig.RunSeconds(1.0 / 60);
        }

        Assert.DoesNotContain("InterstitialShown:1", m_events.Lines);
        Assert.True(m_rig.Now - failedAt < 1.0);
    }
}
