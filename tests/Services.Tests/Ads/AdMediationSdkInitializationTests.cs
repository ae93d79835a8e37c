/*
 * Checks when the ad SDK reports itself initialised, what keeps it from doing so, and how calls
 * behave before that point. Several tests set the key and start the SDK by hand, because the
 * InitializeAds helper asserts success and hides the waiting time. Recorders are attached before
 * the start so that the SdkInitialized callback is caught.
 */
using Fletch.Engine.Diagnostics;
using Fletch.Services.Ads;

namespace Fletch.Services.Tests.Ads;

public sealed class AdMediationSdkInitializationTests
{
    [Fact]
    public void Initialisation_reports_after_its_delay_with_the_consent_answer()
    {
        using var rig = new ServiceTestRig(s => s.Ads.InitDelaySeconds = 1.0);
        var calls = new AdCallbackRecorder(rig);
        var sdk = rig.Hub.Ads;
        sdk.SetSdkKey(ServiceTestRig.SdkKey);
        sdk.InitializeSdk();

        Assert.Equal(ConsentDialogState.Unknown, sdk.ConsentDialogState);
        // Steps to 0.98 and then 1.02 seconds, either side of the 1 second delay. The consent
        // state stays Unknown until the SDK reports.
        rig.Advance(0.98);
        Assert.Empty(calls.Calls);
        Assert.False(sdk.IsInitialized);

        rig.Advance(0.04);
        Assert.Equal(["SdkInitialized Applies"], calls.Calls);
        Assert.True(sdk.IsInitialized);
        Assert.Equal(new SdkConfiguration(true, ConsentDialogState.Applies), sdk.Configuration);
    }

    [Fact]
    public void Consent_dialog_does_not_apply_when_the_settings_say_so()
    {
        using var rig = new ServiceTestRig(s => s.Ads.ConsentDialogApplies = false);
        rig.InitializeAds();
        Assert.Equal(ConsentDialogState.DoesNotApply, rig.Hub.Ads.ConsentDialogState);
    }

    [Theory]
    [InlineData("")]
    [InlineData("0123456789ABCDEF")]
    [InlineData("0123456789abcde")]
    public void Without_a_valid_key_initialisation_never_reports_and_the_key_stays_out_of_the_log(string key)
    {
        // Thirty seconds without a callback stands for never reporting. The refusal is visible
        // only as an error in the log, since no failure callback arrives.
        using var rig = new ServiceTestRig();
        var calls = new AdCallbackRecorder(rig);
        rig.Hub.Ads.SetSdkKey(key);
        rig.Hub.Ads.InitializeSdk();
        rig.Advance(30);

        Assert.Empty(calls.Calls);
        Assert.False(rig.Hub.Ads.IsInitialized);
        Assert.True(rig.Hub.Log.Contains(LogLevel.Error, "cannot initialise"));
        // An empty key has to be skipped because string.Contains is true for an empty argument, so
        // the check would fail on any log entry.
        if (key.Length > 4)
        {
            Assert.DoesNotContain(rig.Hub.Log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_valid_key_is_logged_masked()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        Assert.DoesNotContain(rig.Hub.Log.Entries, e => e.Message.Contains(ServiceTestRig.SdkKey, StringComparison.Ordinal));
        // Only the last four characters stay readable; the twelve before them become stars.
        Assert.Equal("************cdef", rig.Hub.Ads.MaskedSdkKey);
    }

    [Fact]
    public void Scripted_stall_keeps_the_sdk_uninitialised_for_ever()
    {
        using var rig = new ServiceTestRig();
        var calls = new AdCallbackRecorder(rig);
        // Set before InitializeSdk so that it covers this start. The key is valid, so the stall
        // alone keeps the callback away.
        rig.Hub.Faults.AdSdkNeverInitializes = true;
        rig.Hub.Ads.SetSdkKey(ServiceTestRig.SdkKey);
        rig.Hub.Ads.InitializeSdk();
        rig.Advance(60);

        Assert.Empty(calls.Calls);
        Assert.Equal(ConsentDialogState.Unknown, rig.Hub.Ads.ConsentDialogState);
    }

    [Fact]
    public void Calls_before_initialisation_fail_on_the_next_tick()
    {
        using var rig = new ServiceTestRig();
        var calls = new AdCallbackRecorder(rig);
        // Neither call throws or raises its failure on the spot. Both failures are delivered on
        // the next tick, in the order of the calls.
        rig.Hub.Ads.LoadRewardedAd(ServiceTestRig.RewardedUnit);
        rig.Hub.Ads.ShowInterstitial(ServiceTestRig.InterstitialUnit);
        Assert.Empty(calls.Calls);

        rig.Frame0();
        Assert.Equal(
            [
                $"RewardedAdLoadFailed {ServiceTestRig.RewardedUnit} SdkNotInitialized",
                $"InterstitialDisplayFailed {ServiceTestRig.InterstitialUnit} SdkNotInitialized",
            ],
            calls.Calls);
    }

    [Fact]
    public void Remote_variables_answer_after_initialisation_only()
    {
        using var rig = new ServiceTestRig(s => s.Ads.RemoteVariables["inter_timer"] = "45");
        // The variable is already in the settings, but until initialisation the caller gets its
        // own fallback. Afterwards a known name gives "45", and an unknown one without a fallback
        // gives an empty string.
        Assert.Equal("fallback", rig.Hub.Ads.GetRemoteVariable("inter_timer", "fallback"));

        rig.InitializeAds();
        Assert.Equal("45", rig.Hub.Ads.GetRemoteVariable("inter_timer"));
        Assert.Equal("", rig.Hub.Ads.GetRemoteVariable("unknown"));
    }
}
