/*
 * Follows banners of the ad SDK through creation, loading, showing, hiding, retrying and
 * destruction. Each test builds its own rig, normally initialises the SDK, and then advances the
 * rig's time past the load delay to see the result. Banner objects are read directly, because the
 * callback recorder has no banner events.
 */
using Fletch.Engine;
using Fletch.Services.Ads;

namespace Fletch.Services.Tests.Ads;

public sealed class AdMediationSdkBannerTests
{
    [Fact]
    public void Banner_is_created_hidden_loads_and_shows_until_hidden()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        var sdk = rig.Hub.Ads;

        sdk.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        var banner = Assert.Single(sdk.Banners);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        Assert.False(banner.IsVisible);
        // Creating the banner already starts its load; no separate load call is made.
        Assert.Equal(AdUnitStatus.Loading, banner.Status);

        Assert.Equal(Color.Clear, banner.BackgroundColor);
        sdk.SetBannerBackgroundColor(ServiceTestRig.BannerUnit, Color.Black);
        Assert.Equal(Color.Black, banner.BackgroundColor);

        // Showing during the load makes the banner visible at once, but the Showing status and the
        // first impression are checked only once the load has finished.
        sdk.ShowBanner(ServiceTestRig.BannerUnit);
        Assert.True(banner.IsVisible);
        Assert.False(banner.IsLoaded);

        rig.Advance(rig.Settings.Ads.LoadDelaySeconds + ServiceTestRig.Frame);
        Assert.True(banner.IsLoaded);
        Assert.Equal(AdUnitStatus.Showing, banner.Status);
        Assert.Equal(1, banner.Impressions);

        // Hiding keeps the loaded ad, so the status goes back to Ready and not to NotLoaded.
        sdk.HideBanner(ServiceTestRig.BannerUnit);
        Assert.False(banner.IsVisible);
        Assert.Equal(AdUnitStatus.Ready, banner.Status);
    }

    [Fact]
    public void Creating_a_banner_again_moves_it_instead_of_making_a_second()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.TopCenter);
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);

        var banner = Assert.Single(rig.Hub.Ads.Banners);
        Assert.Equal(BannerPosition.BottomCenter, banner.Position);
        // The second call changes the position only and starts no new load, so the attempt count
        // stays at 1.
        Assert.Equal(1, banner.LoadAttempts);
    }

    [Fact]
    public void Failed_banner_load_retries_by_itself()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        // Scripts the first two loads to fail. The third succeeds without any further call from
        // the test, which gives 3 attempts and 2 failures.
        rig.Hub.Faults.FailAdLoads(AdKind.Banner, 2);
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        var banner = rig.Hub.Ads.GetBanner(ServiceTestRig.BannerUnit)!;

        rig.Advance(rig.Settings.Ads.LoadDelaySeconds + ServiceTestRig.Frame);
        Assert.False(banner.IsLoaded);
        Assert.Equal(AdErrorCode.NoFill, banner.LastError);

        // Has to be long enough for both retry waits and the loads that follow them.
        rig.Advance(25);
        Assert.True(banner.IsLoaded);
        Assert.Equal(3, banner.LoadAttempts);
        Assert.Equal(2, banner.LoadFailures);
    }

    /// <summary>
    /// The first row has a valid unit but no initialisation, the second is initialised but has a
    /// malformed unit. In both, creating and showing must leave no banner behind and must not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(false, ServiceTestRig.BannerUnit)]
    [InlineData(true, "BANNER")]
    public void Banner_needs_initialisation_and_a_valid_unit_id(bool initialize, string unitId)
    {
        using var rig = new ServiceTestRig();
        if (initialize)
        {
            rig.InitializeAds();
        }

        rig.Hub.Ads.CreateBanner(unitId, BannerPosition.BottomCenter);
        rig.Hub.Ads.ShowBanner(unitId);
        Assert.Empty(rig.Hub.Ads.Banners);
        Assert.Null(rig.Hub.Ads.GetBanner(unitId));
    }

    [Fact]
    public void Destroyed_banner_is_gone_and_its_pending_load_does_nothing()
    {
        using var rig = new ServiceTestRig();
        rig.InitializeAds();
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        // Taken before the destruction, since the SDK no longer hands the banner out afterwards.
        // The old reference shows whether the pending load still touches it.
        var banner = rig.Hub.Ads.GetBanner(ServiceTestRig.BannerUnit)!;
        rig.Hub.Ads.DestroyBanner(ServiceTestRig.BannerUnit);
        rig.Advance(5);

        Assert.Empty(rig.Hub.Ads.Banners);
        Assert.False(banner.IsLoaded);
    }
}
