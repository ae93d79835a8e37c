/*
 * Tests how rewarded and interstitial watchers turn ad events into callbacks and keep their
 * waiting flag. The constructor starts an ad manager and runs until its ads are loaded. Tests then
 * either play a simulated ad through a watcher or put events straight on the bus, and compare the
 * lines that the callbacks add to m_calls.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Framework.Tests.Ads;

public sealed class AdWatcherTests : IDisposable
{
    private readonly ServicesRig m_rig;
    private readonly AdmaxManager m_manager;
    private readonly List<string> m_calls = [];

    public AdWatcherTests()
    {
        m_rig = new ServicesRig();
        m_manager = new SceneObject("Ads").AddComponent<AdmaxManager>();
        // Positions in these arrays are the ad ids used below: 0 is the rewarded unit, 1 the
        // interstitial.
        m_manager.CreateOnStart([ServicesRig.RewardedUnit, ServicesRig.InterstitialUnit], [true, false]);
        m_manager.AllowLoadingAds();
        m_rig.RunUntil(() => m_manager.State == AdmaxState.AdLoaded);
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The name prefixes each line, so two watchers on the same ad id can be told apart in m_calls.
    /// </summary>
    private RewardedAdWatcher CreateRewarded(string name)
    {
        var watcher = new RewardedAdWatcher();
        watcher.Create(
            m_manager,
            0,
            reward => m_calls.Add($"{name}:reward:{reward.amount}"),
            _ => m_calls.Add($"{name}:shown"),
            _ => m_calls.Add($"{name}:closed"));
        return watcher;
    }

    /// <summary>
    /// Closes the current ad only once its reward is earned and closing is possible. The short runs
    /// on both sides give the reward and close callbacks frames in which to arrive.
    /// </summary>
    private void WatchToTheEndAndClose()
    {
        m_rig.RunUntil(() => m_rig.Hub.Ads.CurrentAd is { CanClose: true, IsRewardEarned: true });
        m_rig.RunSeconds(0.1);
        m_rig.Hub.Ads.CurrentAd!.Close();
        m_rig.RunSeconds(0.1);
    }

    [Fact]
    public void Only_the_watcher_that_asked_receives_the_callbacks_and_two_presses_start_one_ad()
    {
        RewardedAdWatcher hint = CreateRewarded("hint");
        RewardedAdWatcher skip = CreateRewarded("skip");
        Assert.True(hint.IsAdLoaded);

        skip.StartShowAd();
        // The watcher is already waiting when this second press comes; the single impression
        // counted below shows that it started no second ad.
        skip.StartShowAd();
        WatchToTheEndAndClose();

        Assert.Equal(["skip:shown", "skip:reward:1", "skip:closed"], m_calls);
        Assert.False(skip.WaitingOnAd);
        Assert.False(hint.WaitingOnAd);
        m_rig.Hub.Ads.ShowMediationDebugger();
        Assert.Equal(1, m_rig.Hub.Ads.MediationDebugger.Units.Single(unit => unit.AdUnitId == ServicesRig.RewardedUnit).Impressions);
    }

    [Fact]
    public void A_reward_reported_after_the_close_is_ignored_and_an_error_ends_the_wait()
    {
        RewardedAdWatcher watcher = CreateRewarded("w");
        watcher.StartShowAd();
        WatchToTheEndAndClose();
        m_calls.Clear();

        // The close has ended the wait, so a late reward for the same ad id reaches no callback.
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent(0, 5));
        Assert.Empty(m_calls);

        // Setting the wait by hand tests errors without showing an ad: the error of ad 1 leaves it
        // alone, that of ad 0 ends it without a callback.
        watcher.WaitingOnAd = true;
        EventManager.ProcessEventNow(new AdmaxErrorEvent(1, AdmaxError.FailedToShowAd));
        Assert.True(watcher.WaitingOnAd);
        EventManager.ProcessEventNow(new AdmaxErrorEvent(0, AdmaxError.FailedToShowAd));
        Assert.False(watcher.WaitingOnAd);
        Assert.Empty(m_calls);
    }

    [Fact]
    public void A_destroyed_watcher_hears_nothing_and_a_second_create_registers_once()
    {
        RewardedAdWatcher watcher = CreateRewarded("w");
        // The second Create replaces the reward callback. Were the watcher registered twice, one
        // event could add the line twice.
        watcher.Create(m_manager, 0, reward => m_calls.Add("again:reward"));
        watcher.WaitingOnAd = true;
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent(0, 1));
        Assert.Equal(["again:reward"], m_calls);

        watcher.Destroy();
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent(0, 1));
        Assert.Equal(["again:reward"], m_calls);
    }

    [Fact]
    public void The_interstitial_watcher_follows_every_ad_of_its_id_whether_or_not_it_asked()
    {
        var watcher = new UnrewardedAdWatcher();
        watcher.Create(m_manager, 1, shown => m_calls.Add($"shown:{shown.adId}"), closed => m_calls.Add($"closed:{closed.adId}"));

        // Nothing was asked for yet, but the events of id 1 still reach the callbacks; the close
        // of ad 0 between them is dropped by its id.
        EventManager.ProcessEventNow(new AdmaxUnrewardedAdShownEvent(1));
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(0));
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(1));
        Assert.Equal(["shown:1", "closed:1"], m_calls);

        m_calls.Clear();
        watcher.StartShowAd();
        Assert.True(watcher.WaitingOnAd);
        // Stops at the shown callback. The ad must then become closable before Close is called,
        // and the frames after it deliver the closed callback.
        m_rig.RunUntil(() => m_calls.Count == 1);
        Assert.Equal("shown:1", m_calls[0]);
        m_rig.RunUntil(() => m_rig.Hub.Ads.CurrentAd is { CanClose: true });
        m_rig.Hub.Ads.CurrentAd!.Close();
        m_rig.RunSeconds(0.1);
        Assert.Equal(["shown:1", "closed:1"], m_calls);
        Assert.False(watcher.WaitingOnAd);
    }
}
