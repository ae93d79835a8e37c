/*
 * Checks when the game may show an interstitial, a rewarded ad or a review prompt, and that an
 * allowed interstitial is requested, shown and reported. The constructor starts a game in the rig,
 * waits for a loaded ad and sets values under which the interstitial rule passes; a test then
 * changes a condition and asks the static GameManager rules again. The pacing rules compare the
 * time since the last close or prompt with a limit in seconds, so tests first stamp a moment, by
 * setter or by close event, and then let the rig's clock run to just before or after the limit.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Services.Network;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

public sealed class GameManagerAdPacingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each theory row starts from
    /// its own rig and set-up.
    /// </summary>
    private readonly GameRig m_rig = new();
    private readonly GameManager m_game;
    private readonly GameManagerData m_data;

    public GameManagerAdPacingTests()
    {
        m_data = m_rig.CreateData();
        m_game = m_rig.StartToFirstLevel(m_data);
        // A request needs a loaded ad; without this wait the tests that call TryShowInterstitialAd
        // could be refused for a reason they do not mean to test.
        m_rig.RunUntil(() => m_game.m_admaxManager!.State == AdmaxState.AdLoaded);

        // Every interstitial test passes; each case below breaks one.
        m_data.ad_inter = 1;
        // The minimum equals the completed count set below, so the "none" case also shows that the
        // bound is inclusive: 2 of 2 is enough and 1 of 2 is not.
        m_data.min_level_interstitial = 2;
        m_data.interstitial_timer = 30;
        m_data.rv_inter_delay = 10;
        m_data.review_prompt_enabled = 1;
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = 2;
        ReviewPromptRecord.HasSeenReviewThisPlaySession = true;
    }

    public void Dispose() => m_rig.Dispose();

    [Theory]
    [InlineData("none", true)]
    [InlineData("ad_inter off", false)]
    [InlineData("too few levels", false)]
    [InlineData("interstitial closed recently", false)]
    [InlineData("rewarded closed recently", false)]
    [InlineData("review prompt not seen", false)]
    [InlineData("review prompt not seen but switched off", true)]
    [InlineData("review prompt not seen but a review was done", true)]
    public void The_interstitial_rule_checks_each_condition(string broken, bool expected)
    {
        // "none" matches no case and so leaves the passing set-up as it is.
        switch (broken)
        {
            case "ad_inter off":
                m_data.ad_inter = 0;
                break;
            case "too few levels":
                GameManager.SaveDataManager.Data.m_levelsCompletedCount = 1;
                break;
            case "interstitial closed recently":
                GameManager.SetTimeLastInterstitialAdClosedNow();
                // 29.9 s falls just short of the 30 s in interstitial_timer.
                m_rig.RunSeconds(29.9);
                break;
            case "rewarded closed recently":
                GameManager.SetTimeLastRewardedAdClosedNow();
                // Only the rewarded close is stamped here, so the refusal comes from
                // rv_inter_delay: 9.9 s of the required 10.
                m_rig.RunSeconds(9.9);
                break;
            case "review prompt not seen":
                ReviewPromptRecord.HasSeenReviewThisPlaySession = false;
                break;
            case "review prompt not seen but switched off":
                ReviewPromptRecord.HasSeenReviewThisPlaySession = false;
                m_data.review_prompt_enabled = 0;
                break;
            case "review prompt not seen but a review was done":
                ReviewPromptRecord.HasSeenReviewThisPlaySession = false;
                // The finished review is kept in the preferences, not in the session flag; either
                // one satisfies the review condition.
                Preferences.SetInt(ReviewPromptRecord.ReviewPromptDoneKey, 1);
                break;
        }

        Assert.Equal(expected, GameManager.IsAllowedToShowInterstitialAd());
    }

    [Fact]
    public void With_the_defaults_and_no_review_on_the_device_every_interstitial_is_refused()
    {
        // The restart leaves the game of the constructor behind, so this test works with the local
        // game and not with m_game or m_data.
        m_rig.Restart();
        GameManager game = m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = 50;
        m_rig.RunUntil(() => game.m_admaxManager!.State == AdmaxState.AdLoaded);

        Assert.False(GameManager.IsAllowedToShowInterstitialAd());
        Assert.False(game.TryShowInterstitialAd());
        // -1 means that no ad has been requested; a granted interstitial shows its ad id 1 here.
        Assert.Equal(-1, game.m_admaxManager!.RequestedAdId);

        // Switching off the prompt is the only change before the same call succeeds, which proves
        // that the missing review alone caused the refusal.
        GameManager.Data.review_prompt_enabled = 0;
        Assert.True(game.TryShowInterstitialAd());
        Assert.Equal(1, game.m_admaxManager.RequestedAdId);
    }

    [Fact]
    public void Interstitials_wait_for_the_timer_after_an_interstitial_and_for_the_delay_after_a_rewarded_ad()
    {
        // Id 1 is the interstitial and id 0 the rewarded ad; the handler stamps the matching close
        // time during this call, without a frame in between.
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(1));
        m_rig.RunSeconds(29.9);
        Assert.False(GameManager.IsAllowedToShowInterstitialAd());
        m_rig.RunSeconds(0.2);
        Assert.True(GameManager.IsAllowedToShowInterstitialAd());

        // The interstitial timer has already run out, so only the 10 s delay after the rewarded ad
        // can refuse now: 9.9 s is too early, 10.1 s is enough.
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(0));
        m_rig.RunSeconds(9.9);
        Assert.False(GameManager.IsAllowedToShowInterstitialAd());
        m_rig.RunSeconds(0.2);
        Assert.True(GameManager.IsAllowedToShowInterstitialAd());
    }

    /// <summary>
    /// A frequency of 0 allows the next rewarded ad right after a close. With 20 the rule refuses
    /// at 19.9 s and allows at 20.1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0.0, true)]
    [InlineData(0, 0, 0.0, false)]
    [InlineData(1, 20, 19.9, false)]
    [InlineData(1, 20, 20.1, true)]
    public void The_rewarded_rule_reads_the_switch_and_the_frequency(int adReward, int frequency, double sinceClose, bool expected)
    {
        m_data.ad_reward = adReward;
        m_data.ad_reward_frequency = frequency;
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(0));
        m_rig.RunSeconds(sinceClose);

        Assert.Equal(expected, GameManager.IsAllowedToShowRewardedAd());
    }

    [Fact]
    public void The_review_prompt_rule_reads_the_switch_the_frequency_and_a_completed_review()
    {
        m_data.review_prompt_frequency = 60;
        // The constructor marked the review as seen in this session, yet the prompt is allowed:
        // that flag matters to the interstitial rule and not to this one.
        Assert.True(GameManager.IsAllowedToShowReviewPrompt());

        GameManager.SetTimeLastReviewPromptNow();
        Assert.False(GameManager.IsAllowedToShowReviewPrompt());
        m_rig.RunSeconds(60.1);
        Assert.True(GameManager.IsAllowedToShowReviewPrompt());

        // The 60 s have passed, so the two refusals below come from the switch and then from the
        // stored review, each on its own.
        m_data.review_prompt_enabled = 0;
        Assert.False(GameManager.IsAllowedToShowReviewPrompt());
        m_data.review_prompt_enabled = 1;
        Preferences.SetInt(ReviewPromptRecord.ReviewPromptDoneKey, 1);
        Assert.False(GameManager.IsAllowedToShowReviewPrompt());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_no_interstitial_is_requested(bool deviceOffline)
    {
        // The device and the network service can each report the missing connection; either one
        // must be enough to stop the request.
        if (deviceOffline)
        {
            m_rig.Runtime.Device.InternetReachability = Fletch.Engine.Device.NetworkReachability.NotReachable;
        }
        else
        {
            m_rig.Hub.Network.Override = InternetReachability.NotReachable;
        }

        Assert.False(GameManager.IsAbleToWatchAnyAds());
        Assert.False(m_game.TryShowInterstitialAd());
        Assert.Equal(-1, m_game.m_admaxManager!.RequestedAdId);
        // The watcher must not be left waiting for an ad that was never requested.
        Assert.False(m_game.UnrewardedAdWatcher.WaitingOnAd);
    }

    [Fact]
    public void An_interstitial_shown_by_the_game_manager_reports_start_and_end_with_its_placement()
    {
        Assert.True(m_game.TryShowInterstitialAd());
        // An ad cannot be closed as soon as it appears, so the test waits until closing is
        // possible.
        m_rig.RunUntil(() => m_rig.Hub.Ads.CurrentAd is { CanClose: true });
        m_rig.Hub.Ads.CurrentAd!.Close();
        m_rig.RunSeconds(0.2);

        string[] lines = File.ReadAllLines(m_rig.AppEventsFile);
        Assert.Contains(lines, line => line.Contains("\"event\":\"inter_start\",\"parameters\":{\"placement_name\":\"inter_level_completed\",\"level\":0}", StringComparison.Ordinal));
        Assert.Contains(lines, line => line.Contains("\"event\":\"inter_end\",\"parameters\":{\"placement_name\":\"inter_level_completed\",\"level\":0}", StringComparison.Ordinal));
        Assert.False(GameManager.IsAllowedToShowInterstitialAd());
        // The 0.2 s run after the close is the time expected here; the range leaves room for frame
        // steps.
        Assert.InRange(GameManager.TimeSinceLastInterstitialAdClosed, 0f, 0.3f);
    }
}
