/*
 * Brings three ad units into different states and checks that the mediation debugger reports each
 * with its status, counters and last error. The debugger is then left open while an ad is shown,
 * to see that its list follows the SDK.
 */
using Fletch.Services.Ads;
using Fletch.Services.Network;

namespace Fletch.Services.Tests.Ads;

public sealed class MediationDebuggerTests
{
    [Fact]
    public void Debugger_lists_every_unit_with_its_current_state()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var sdk = rig.Hub.Ads;
        // Scripted before the load so that the interstitial ends up not loaded, with one attempt,
        // one failure and the timeout as its last error.
        rig.Hub.Faults.FailAdLoads(AdKind.Interstitial, 1, AdErrorCode.NetworkTimeout);
        rig.LoadAndWait(AdKind.Rewarded);
        rig.LoadAndWait(AdKind.Interstitial);
        // Created last and with no time advanced afterwards, so its load is still running when the
        // list is read.
        sdk.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);

        sdk.ShowMediationDebugger();
        var debugger = sdk.MediationDebugger;
        Assert.True(debugger.IsVisible);
        Assert.True(debugger.IsSdkInitialized);
        Assert.Equal("************cdef", debugger.MaskedSdkKey);
        Assert.Equal(InternetReachability.ReachableViaLocalAreaNetwork, debugger.Reachability);
        Assert.Equal(
            [
                new AdUnitReport(ServiceTestRig.RewardedUnit, AdKind.Rewarded, AdUnitStatus.Ready, 1, 0, 0, 0, null),
                new AdUnitReport(ServiceTestRig.InterstitialUnit, AdKind.Interstitial, AdUnitStatus.NotLoaded, 1, 1, 0, 0, AdErrorCode.NetworkTimeout),
                new AdUnitReport(ServiceTestRig.BannerUnit, AdKind.Banner, AdUnitStatus.Loading, 1, 0, 0, 0, null),
            ],
            debugger.Units);

        // The debugger is not reopened: reading Units again must give the new status and an
        // impression count of 1.
        rig.ShowAndWait(AdKind.Rewarded);
        Assert.Equal(AdUnitStatus.Showing, debugger.Units[0].Status);
        Assert.Equal(1, debugger.Units[0].Impressions);

        debugger.Hide();
        Assert.False(debugger.IsVisible);
    }
}
