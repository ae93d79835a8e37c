/*
 * Takes rewarded and interstitial ads through loading, showing, playing and closing, and checks
 * both the ad's state and the exact order of SDK callbacks. Most tests initialise the rig, attach
 * an AdCallbackRecorder, and then move time with Advance or the waiting helpers. Where the
 * recorder is created matters: one made after the load leaves the load callback out of the
 * expected list. Failures are scripted through the hub's Faults, except in the seeded test, which
 * uses failure rates.
 */
using Fletch.Services.Ads;
using static Fletch.Services.Tests.Ads.AdTestExtensions;

namespace Fletch.Services.Tests.Ads;

public sealed class AdMediationSdkFullScreenTests
{
    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void Load_ready_show_close_cycle_delivers_callbacks_in_order(AdKind kind)
    {
        using var rig = new ServiceTestRig(s =>
        {
            // The delays are fixed so the steps below fall on either side of them: at 0.95 seconds
            // the ad is not ready, at 1.05 it is.
            s.Ads.LoadDelaySeconds = 1.0;
            s.Ads.ShowDelaySeconds = 0.3;
            s.Ads.RewardedWatchSeconds = 5;
            s.Ads.InterstitialCloseDelaySeconds = 3;
            s.Ads.RewardLabel = "coins";
            s.Ads.RewardAmount = 25;
        });
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);
        var unit = UnitOf(kind);

        rig.Load(kind);
        rig.Advance(0.95);
        Assert.False(rig.IsReady(kind));
        rig.Advance(0.1);
        Assert.True(rig.IsReady(kind));

        var ad = rig.ShowAndWait(kind, "win_screen");
        // A shown ad is used up, so the unit is not ready again until another load.
        Assert.False(rig.IsReady(kind));
        Assert.Equal(kind, ad.Kind);
        Assert.Equal("win_screen", ad.Placement);
        Assert.Equal(FullScreenAdState.Playing, ad.State);

        // Six seconds covers both the 5 second watch time and the 3 second close delay, so one
        // step serves both kinds.
        rig.Advance(6);
        Assert.Equal(FullScreenAdState.Completed, ad.State);
        Assert.True(ad.Close());
        Assert.Null(rig.Hub.Ads.CurrentAd);
        // Gives the hidden callback a tick to arrive before the list is compared. CurrentAd is
        // already null by this point.
        rig.Frame0();

        var name = Name(kind);
        // Only the rewarded kind has a reward callback, and it must fall between displayed and
        // hidden. "coins 25" comes from the label and amount set above.
        List<string> expected = kind == AdKind.Rewarded
            ? [$"{name}Loaded {unit}", $"{name}Displayed {unit}", $"RewardedAdReceivedReward {unit} coins 25", $"{name}Hidden {unit}"]
            : [$"{name}Loaded {unit}", $"{name}Displayed {unit}", $"{name}Hidden {unit}"];
        Assert.Equal(expected, calls.Calls);
    }

    [Theory]
    [InlineData(AdKind.Rewarded, AdErrorCode.NoFill)]
    [InlineData(AdKind.Rewarded, AdErrorCode.NetworkTimeout)]
    [InlineData(AdKind.Interstitial, AdErrorCode.NoFill)]
    [InlineData(AdKind.Interstitial, AdErrorCode.NetworkError)]
    public void Scripted_load_failure_reports_its_code_and_the_next_load_succeeds(AdKind kind, AdErrorCode code)
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);
        // Only one failure is scripted, so the second load goes through without clearing anything.
        rig.Hub.Faults.FailAdLoads(kind, 1, code);

        rig.LoadAndWait(kind);
        Assert.Equal([$"{Name(kind)}LoadFailed {UnitOf(kind)} {code}"], calls.Calls);
        Assert.False(rig.IsReady(kind));

        rig.LoadAndWait(kind);
        Assert.Equal($"{Name(kind)}Loaded {UnitOf(kind)}", calls.Calls[^1]);
        Assert.True(rig.IsReady(kind));
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void Loads_fail_with_no_network_while_offline(AdKind kind)
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);
        rig.Hub.Faults.Offline = true;

        rig.LoadAndWait(kind);
        Assert.Equal([$"{Name(kind)}LoadFailed {UnitOf(kind)} NoNetwork"], calls.Calls);
    }

    [Fact]
    public void Repeated_loads_fetch_one_ad_and_a_loaded_unit_reports_it_again()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);

        // Two requests while the first is still loading share one fetch and give a single
        // callback.
        rig.Load(AdKind.Interstitial);
        rig.Load(AdKind.Interstitial);
        rig.Advance(rig.Settings.Ads.LoadDelaySeconds + ServiceTestRig.Frame);
        Assert.Equal([$"InterstitialLoaded {ServiceTestRig.InterstitialUnit}"], calls.Calls);

        // The unit is already loaded, so this reports it again on the next tick without fetching:
        // the count goes from 1 to 2.
        rig.Load(AdKind.Interstitial);
        rig.Frame0();
        Assert.Equal(2, calls.Calls.Count);

        rig.Show(AdKind.Interstitial);
        // A load asked for while the ad is on its way to the screen gives no callback, so the
        // third and last entry is the display.
        rig.Load(AdKind.Interstitial);
        rig.Advance(rig.Settings.Ads.ShowDelaySeconds + ServiceTestRig.Frame);
        Assert.Equal($"InterstitialDisplayed {ServiceTestRig.InterstitialUnit}", calls.Calls[^1]);
        Assert.Equal(3, calls.Calls.Count);
        rig.Hub.Ads.ShowMediationDebugger();
        // Four load calls in this test add up to one real attempt. Index 0 is the interstitial,
        // the only unit used here.
        Assert.Equal(1, rig.Hub.Ads.MediationDebugger.Units[0].LoadAttempts);
    }

    [Fact]
    public void Malformed_or_mismatched_unit_ids_fail_to_load()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);

        // This failure needs a tick to arrive and gets one while the interstitial loads, so it
        // comes first in the list.
        rig.Hub.Ads.LoadRewardedAd("not-an-id");
        rig.LoadAndWait(AdKind.Interstitial);
        // The id is well formed but has just been loaded as an interstitial, so asking for it as a
        // rewarded ad is the mismatch case.
        rig.Hub.Ads.LoadRewardedAd(ServiceTestRig.InterstitialUnit);
        rig.Frame0();

        Assert.Equal(
            [
                "RewardedAdLoadFailed not-an-id InvalidAdUnitId",
                $"InterstitialLoaded {ServiceTestRig.InterstitialUnit}",
                $"RewardedAdLoadFailed {ServiceTestRig.InterstitialUnit} InvalidAdUnitId",
            ],
            calls.Calls);
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void Display_failure_keeps_the_ad_so_the_next_show_succeeds(AdKind kind)
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        rig.LoadAndWait(kind);
        // Attached after the load, so the list starts with the display failure.
        var calls = new AdCallbackRecorder(rig);
        rig.Hub.Faults.FailAdDisplays(kind);

        rig.Show(kind);
        rig.Advance(rig.Settings.Ads.ShowDelaySeconds + ServiceTestRig.Frame);
        Assert.Equal([$"{Name(kind)}DisplayFailed {UnitOf(kind)} DisplayFailed"], calls.Calls);
        Assert.Null(rig.Hub.Ads.CurrentAd);
        Assert.True(rig.IsReady(kind));

        // No load happens in between: the ad that failed to display is still held and is the one
        // shown now.
        rig.ShowAndWait(kind);
        Assert.Equal($"{Name(kind)}Displayed {UnitOf(kind)}", calls.Calls[^1]);
    }

    [Fact]
    public void Show_without_a_loaded_ad_or_over_another_ad_fails_to_display()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var calls = new AdCallbackRecorder(rig);

        rig.Show(AdKind.Rewarded);
        rig.Frame0();
        Assert.Equal([$"RewardedAdDisplayFailed {ServiceTestRig.RewardedUnit} AdNotReady"], calls.Calls);

        rig.LoadAndWait(AdKind.Rewarded);
        rig.LoadAndWait(AdKind.Interstitial);
        calls.Clear();
        // Both shows are asked for at the same moment. The second is refused while the first is
        // still waiting out the show delay, so the refusal is delivered before the first ad's
        // displayed callback.
        rig.Show(AdKind.Rewarded);
        rig.Show(AdKind.Interstitial);
        rig.Advance(rig.Settings.Ads.ShowDelaySeconds + ServiceTestRig.Frame);

        Assert.Equal(
            [
                $"InterstitialDisplayFailed {ServiceTestRig.InterstitialUnit} AdAlreadyShowing",
                $"RewardedAdDisplayed {ServiceTestRig.RewardedUnit}",
            ],
            calls.Calls);
        // The refused show did not use up the loaded interstitial.
        Assert.True(rig.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void Reward_comes_only_after_the_watch_time()
    {
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 5);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        var calls = new AdCallbackRecorder(rig);
        var ad = rig.ShowAndWait(AdKind.Rewarded);
        var shownAt = rig.Time;

        // 4.9 of 5 seconds leaves about 0.1, and the range around it allows for frame steps.
        rig.Advance(4.9);
        Assert.InRange(ad.RemainingSeconds, 0.01, 0.2);
        Assert.False(ad.IsRewardEarned);
        Assert.DoesNotContain(calls.Calls, c => c.StartsWith("RewardedAdReceivedReward", StringComparison.Ordinal));

        rig.Advance(0.2);
        Assert.True(ad.IsRewardEarned);
        Assert.Equal(0, ad.RemainingSeconds);
        var rewardIndex = calls.Calls.FindIndex(c => c.StartsWith("RewardedAdReceivedReward", StringComparison.Ordinal));
        Assert.True(rewardIndex >= 0);
        // The reward may not arrive before the full 5 seconds, and may come up to three frames
        // late because time moves in steps.
        Assert.InRange(calls.Times[rewardIndex] - shownAt, 5.0, 5.0 + (3 * ServiceTestRig.Frame));
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_forfeits_the_reward()
    {
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 5);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        var calls = new AdCallbackRecorder(rig);
        var ad = rig.ShowAndWait(AdKind.Rewarded);

        // Two of five seconds: a rewarded ad can be closed before its watch time ends, at the
        // price of the reward.
        rig.Advance(2);
        Assert.True(ad.CanClose);
        Assert.True(ad.Close());
        // Runs well past the original watch time, so that a reward still pending after the close
        // would show up in the list.
        rig.Advance(10);

        Assert.Equal([$"RewardedAdDisplayed {ServiceTestRig.RewardedUnit}", $"RewardedAdHidden {ServiceTestRig.RewardedUnit}"], calls.Calls);
        Assert.False(ad.IsRewardEarned);
        Assert.Equal(FullScreenAdState.Closed, ad.State);
        // Closing an ad that is already closed returns false.
        Assert.False(ad.Close());
    }

    [Fact]
    public void Withheld_reward_closes_without_the_reward_callback()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        rig.Hub.Faults.WithholdRewards();
        var calls = new AdCallbackRecorder(rig);

        rig.LoadAndWait(AdKind.Rewarded);
        var ad = rig.ShowAndWait(AdKind.Rewarded);
        // The watch time is completed in full, so the missing reward comes from the scripted fault
        // and not from an early close.
        rig.Advance(rig.Settings.Ads.RewardedWatchSeconds + 0.1);
        Assert.True(ad.IsRewardWithheld);
        Assert.True(ad.Close());
        rig.Frame0();
        Assert.DoesNotContain(calls.Calls, c => c.StartsWith("RewardedAdReceivedReward", StringComparison.Ordinal));
        Assert.Equal($"RewardedAdHidden {ServiceTestRig.RewardedUnit}", calls.Calls[^1]);

        // One withheld reward only: the next ad pays again.
        rig.LoadAndWait(AdKind.Rewarded);
        var next = rig.ShowAndWait(AdKind.Rewarded);
        rig.Advance(rig.Settings.Ads.RewardedWatchSeconds + 0.1);
        Assert.True(next.IsRewardEarned);
    }

    [Fact]
    public void Interstitial_close_button_appears_after_its_delay()
    {
        using var rig = new ServiceTestRig(s => s.Ads.InterstitialCloseDelaySeconds = 3);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Interstitial);
        var ad = rig.ShowAndWait(AdKind.Interstitial);

        // Half a second short of the delay, Close is refused and the ad stays on screen. The next
        // step brings the total to 3.1 seconds, past the 3 second delay.
        rig.Advance(2.5);
        Assert.False(ad.CanClose);
        Assert.False(ad.Close());
        Assert.Same(ad, rig.Hub.Ads.CurrentAd);

        rig.Advance(0.6);
        Assert.True(ad.CanClose);
        Assert.True(ad.Close());
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.Interstitial)]
    public void Auto_close_waits_for_the_end_of_the_watch_time_plus_its_delay(AdKind kind)
    {
        using var rig = new ServiceTestRig(s =>
        {
            // Both kinds get the same 2 seconds, so one timeline fits both: the ad completes at 2
            // and closes itself at 2 + 1 = 3. The checks at 2.9 and 3.05 seconds lie on either
            // side, and the test never calls Close.
            s.Ads.RewardedWatchSeconds = 2;
            s.Ads.InterstitialCloseDelaySeconds = 2;
            s.Ads.AutoCloseSeconds = 1;
        });
        rig.InitializeAds();
        rig.LoadAndWait(kind);
        var calls = new AdCallbackRecorder(rig);
        var ad = rig.ShowAndWait(kind);

        rig.Advance(2.9);
        Assert.Equal(FullScreenAdState.Completed, ad.State);
        rig.Advance(0.15);
        Assert.Equal(FullScreenAdState.Closed, ad.State);
        Assert.Null(rig.Hub.Ads.CurrentAd);

        var unit = UnitOf(kind);
        List<string> expected = kind == AdKind.Rewarded
            ? [$"RewardedAdDisplayed {unit}", $"RewardedAdReceivedReward {unit} reward 1", $"RewardedAdHidden {unit}"]
            : [$"InterstitialDisplayed {unit}", $"InterstitialHidden {unit}"];
        Assert.Equal(expected, calls.Calls);
    }

    [Fact]
    public void Rewarded_ad_without_watch_time_pays_after_the_displayed_callback()
    {
        // With no watch time the reward is due as soon as the ad is displayed, yet the displayed
        // callback must still come first.
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 0);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        var calls = new AdCallbackRecorder(rig);
        var ad = rig.ShowAndWait(AdKind.Rewarded);
        rig.Frame0();

        Assert.True(ad.IsRewardEarned);
        Assert.Equal(
            [$"RewardedAdDisplayed {ServiceTestRig.RewardedUnit}", $"RewardedAdReceivedReward {ServiceTestRig.RewardedUnit} reward 1"],
            calls.Calls);
    }

    [Fact]
    public void Random_failures_follow_the_seed()
    {
        // Plays the same script with a given seed and returns every callback with its time to four
        // decimals, so a difference in load jitter counts as well as a difference in outcome.
        static List<string> Run(int seed)
        {
            using var rig = new ServiceTestRig(s =>
            {
                s.Seed = seed;
                s.Ads.LoadFailureRate = 0.5;
                s.Ads.DisplayFailureRate = 0.5;
                s.Ads.LoadDelayJitterSeconds = 0.7;
                // The loop never closes an ad, so auto-close has to clear the screen. The 1 second
                // watch and 0.5 second wait fit into the 3 seconds after each show.
                s.Ads.AutoCloseSeconds = 0.5;
                s.Ads.RewardedWatchSeconds = 1;
            });
            rig.InitializeAds();
            var calls = new AdCallbackRecorder(rig);
            for (var i = 0; i < 12; i++)
            {
                rig.Load(AdKind.Rewarded);
                rig.Advance(2);
                rig.Show(AdKind.Rewarded);
                rig.Advance(3);
            }

            // Pairs text and time by position, which works because the recorder always appends to
            // both lists together.
            return [.. calls.Calls.Zip(calls.Times, (c, t) => $"{t:F4} {c}")];
        }

        var first = Run(7);
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
        // Makes sure the compared run holds a load failure, a display failure and a success, so
        // the equality above covers all three outcomes. "DisplayFailed" does not contain
        // "Displayed", so the last check needs a real display.
        Assert.Contains(first, c => c.Contains("LoadFailed", StringComparison.Ordinal));
        Assert.Contains(first, c => c.Contains("DisplayFailed", StringComparison.Ordinal));
        Assert.Contains(first, c => c.Contains("Displayed", StringComparison.Ordinal));
    }

    [Fact]
    public void Consent_flag_decides_whether_ads_are_personalised()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        // An unanswered question is kept apart from a refusal: after the false below, consent
        // counts as set although it was refused.
        Assert.False(rig.Hub.Ads.IsUserConsentSet);

        rig.Hub.Ads.SetHasUserConsent(false);
        rig.LoadAndWait(AdKind.Interstitial);
        var refused = rig.ShowAndWait(AdKind.Interstitial);
        Assert.False(refused.IsPersonalized);
        // The first ad has to pass its close delay and be closed, or the second show would be
        // refused because an ad is already on screen.
        rig.Advance(rig.Settings.Ads.InterstitialCloseDelaySeconds + 0.1);
        refused.Close();

        rig.Hub.Ads.SetHasUserConsent(true);
        // A new ad is loaded after the answer changes, so the personalised flag is checked on one
        // both loaded and shown with consent.
        rig.LoadAndWait(AdKind.Interstitial);
        Assert.True(rig.ShowAndWait(AdKind.Interstitial).IsPersonalized);
        Assert.True(rig.Hub.Ads.HasUserConsent);
        Assert.True(rig.Hub.Ads.IsUserConsentSet);
    }
}
