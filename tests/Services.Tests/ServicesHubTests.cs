/*
 * Checks that ticking the hub allocates no managed memory once it has settled, with a banner, a
 * rewarded ad and the debugger all active.
 */
using Fletch.Services.Ads;
using Fletch.Services.Tests.Ads;

namespace Fletch.Services.Tests;

public sealed class ServicesHubTests
{
    [Fact]
    public void Steady_frames_with_an_ad_on_screen_and_the_debugger_open_allocate_nothing()
    {
        // The long watch time keeps the ad in its countdown for the whole measurement, so no state
        // change or callback falls inside it.
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 1000);
        rig.InitializeAds();
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        rig.Hub.Ads.ShowBanner(ServiceTestRig.BannerUnit);
        rig.LoadAndWait(AdKind.Interstitial);
        rig.LoadAndWait(AdKind.Rewarded);
        rig.ShowAndWait(AdKind.Rewarded);
        rig.Hub.Ads.ShowMediationDebugger();
        // A second of warm-up lets pending work and first-time allocations finish before the
        // counter is read. The measured 10 s are about 600 ticks.
        rig.Advance(1);

        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Advance(10);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(3, rig.Hub.Ads.MediationDebugger.Units.Count);
    }
}
