/*
 * Tests when the ad time manager allows rewarded ads, interstitials and the review prompt. Each
 * test gets a services rig with short review delays and a manager whose level count and
 * seen-review flag are plain properties, preset so that interstitials can pass. Tests send close
 * events over the bus or start a review request, advance simulated time with the rig and ask the
 * manager again. The answers depend on the time since the last event, so the order of events and
 * waits matters.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Services.Network;
using Fletch.Services.Review;
using TesselHelpers;

namespace Fletch.Framework.Tests.Ads;

public sealed class AdTimeManagerTests : IDisposable
{
    private readonly ServicesRig m_rig;
    private readonly TestAdTimeManager m_pacing;

    public AdTimeManagerTests()
    {
        // Request and launch together take about 0.7 simulated seconds, well within the
        // three-second waits used below.
        m_rig = new ServicesRig(settings =>
        {
            settings.Review.RequestDelaySeconds = 0.2;
            settings.Review.LaunchDelaySeconds = 0.5;
        });
        m_pacing = new SceneObject("Pacing").AddComponent<TestAdTimeManager>();
        m_pacing.Create(adIdRewarded: 0);
        m_pacing.LevelsCompleted = 5;
        m_pacing.SeenReview = true;
        m_rig.RunSeconds(1);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void Close_events_stamp_the_rewarded_or_the_interstitial_rule()
    {
        m_pacing.interstitial_timer = 15;
        m_pacing.rv_inter_delay = 5;
        m_pacing.ad_reward_frequency = 2;
        Assert.True(m_pacing.IsAllowedToShowInterstitialAd());

        // Id 0 was given to Create as the rewarded ad, so its close starts the 2 s rewarded wait
        // and the 5 s interstitial delay. After 2.1 s the first is over, and 3 s more bring the
        // total to 5.1 s, past the second.
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(0));
        Assert.False(m_pacing.IsAllowedToShowRewardedAd());
        Assert.False(m_pacing.IsAllowedToShowInterstitialAd());
        m_rig.RunSeconds(2.1);
        Assert.True(m_pacing.IsAllowedToShowRewardedAd());
        m_rig.RunSeconds(3);
        Assert.True(m_pacing.IsAllowedToShowInterstitialAd());

        // Id 1 follows the interstitial rule: it starts the 15 s timer and leaves rewarded ads
        // allowed.
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(1));
        Assert.False(m_pacing.IsAllowedToShowInterstitialAd());
        Assert.True(m_pacing.IsAllowedToShowRewardedAd());
        m_rig.RunSeconds(15.1);
        Assert.True(m_pacing.IsAllowedToShowInterstitialAd());
    }

    [Fact]
    public void Ads_need_internet_reachability_and_interstitials_the_review_prompt_seen_while_it_is_enabled()
    {
        m_rig.Hub.Network.Override = InternetReachability.NotReachable;
        Assert.False(m_pacing.IsAllowedToShowInterstitialAd());
        Assert.False(m_pacing.IsAllowedToShowRewardedAd());

        m_rig.Hub.Network.Override = null;
        m_pacing.SeenReview = false;
        Assert.False(m_pacing.IsAllowedToShowInterstitialAd());
        // Switching the prompt off lifts the demand that it was seen, although SeenReview is still
        // false.
        m_pacing.review_prompt_enabled = 0;
        Assert.True(m_pacing.IsAllowedToShowInterstitialAd());

        // Two completed levels are too few while the constructor's five were enough, so the
        // minimum lies between 3 and 5.
        m_pacing.LevelsCompleted = 2;
        Assert.False(m_pacing.IsAllowedToShowInterstitialAd());
    }

    [Fact]
    public void A_native_review_request_runs_both_steps_stamps_the_prompt_and_then_paces_the_next_one()
    {
        m_pacing.review_prompt_frequency = 10;
        m_pacing.ShowReviewPromptIfAllowed();

        // The seen flag is saved as the request starts, before either step of the flow has
        // finished.
        Assert.Equal(1, m_pacing.SaveSeenCount);
        Assert.True(m_pacing.IsReviewRequestPending);
        Assert.False(m_pacing.IsAllowedToShowReviewPrompt());

        m_rig.RunUntil(() => !m_pacing.IsReviewRequestPending);
        Assert.Equal(1, m_rig.Hub.Review.CompletedReviewCount);
        Assert.Contains("review flow completed!", m_rig.LogLines);
        // The request is no longer pending, so the refusal now comes from the 10 s prompt
        // frequency.
        Assert.False(m_pacing.IsAllowedToShowReviewPrompt());

        m_rig.RunSeconds(10);
        Assert.True(m_pacing.IsAllowedToShowReviewPrompt());
        // The stored done flag refuses the prompt even though the waiting time is over.
        Preferences.SetInt(ReviewPromptRecord.ReviewPromptDoneKey, 1);
        Assert.False(m_pacing.IsAllowedToShowReviewPrompt());
    }

    [Fact]
    public void With_a_custom_window_the_request_opens_it_on_its_layer_and_asks_the_platform_nothing()
    {
        var uiManager = new SceneObject("UI").AddComponent<UIManager>();
        uiManager.Init(null, null, 0, 2, 1, 0);
        m_pacing.m_reviewPromptTemplate = Template.FromJson("""{ "name": "Wnd_ReviewPrompt", "components": [{ "type": "UIEmptyElement" }] }""");

        m_pacing.ShowReviewPromptIfAllowed();
        // Three seconds outlast a native flow, so the zero review count below means the platform
        // was not asked, not that it was slow.
        m_rig.RunSeconds(3);

        UIElement window = uiManager.GetUIElement("Wnd_ReviewPrompt")!;
        Assert.NotNull(window);
        Assert.True(window.SceneObject.ActiveInHierarchy);
        Assert.Equal(m_pacing.m_reviewPromptUILayer, window.Layer);
        Assert.False(m_pacing.IsReviewRequestPending);
        Assert.Equal(0, m_rig.Hub.Review.CompletedReviewCount);
        Assert.Equal(1, m_pacing.SaveSeenCount);
        Assert.False(m_pacing.IsAllowedToShowReviewPrompt());
    }

    [Theory]
    [InlineData(true, "request review prompt process error: NetworkError")]
    [InlineData(false, "launch review prompt process error: ErrorLaunchingFlow")]
    public void A_failed_native_request_blocks_further_requests_for_the_run(bool failRequest, string expectedError)
    {
        // With no wait between prompts, the refusals below come from the failed request and not
        // from pacing.
        m_pacing.review_prompt_frequency = 0;
        if (failRequest)
        {
            m_rig.Hub.Faults.ReviewRequests.Add(ReviewErrorCode.NetworkError, 1);
        }
        else
        {
            m_rig.Hub.Faults.ReviewLaunches.Add(ReviewErrorCode.ErrorLaunchingFlow, 1);
        }

        m_pacing.ShowReviewPromptIfAllowed();
        m_rig.RunSeconds(3);

        Assert.Contains(expectedError, m_rig.LogLines);
        // The request stays pending after the failure, so a second call only logs a refusal and
        // does not save the seen flag again.
        Assert.True(m_pacing.IsReviewRequestPending);
        Assert.False(m_pacing.IsAllowedToShowReviewPrompt());
        m_pacing.ShowReviewPromptIfAllowed();
        Assert.Contains("not allowed to show review prompt currently.", m_rig.LogLines);
        Assert.Equal(1, m_pacing.SaveSeenCount);
    }

    /// <summary>
    /// Replaces the progress and storage hooks with properties. Saving only counts calls and leaves
    /// SeenReview as it is, so tests set that flag themselves.
    /// </summary>
    private sealed class TestAdTimeManager : AdTimeManager
    {
        public int LevelsCompleted { get; set; }

        public bool SeenReview { get; set; }

        public int SaveSeenCount { get; private set; }

        protected override int GetLevelsCompletedCount() => LevelsCompleted;

        protected override bool HasSeenReviewPrompt() => SeenReview;

        protected override void SaveHasSeenReviewPrompt() => SaveSeenCount++;
    }
}
