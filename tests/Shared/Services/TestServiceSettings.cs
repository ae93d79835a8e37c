using Fletch.Services.Settings;

namespace Fletch.Testing;

/// <summary>Service settings for tests: the test SDK key and ad units, and ads that come quickly and reliably.</summary>
internal static class TestServiceSettings
{
    public const string SdkKey = "0123456789abcdef";
    public const string RewardedUnit = "1111222233334444";
    public const string InterstitialUnit = "aaaabbbbccccdddd";
    public const string BannerUnit = "5555666677778888";

    /// <summary>Default settings with the test key and ad units and loads without random jitter.</summary>
    public static ServiceSettings WithTestUnits()
    {
        var settings = new ServiceSettings();
        settings.Ads.SdkKey = SdkKey;
        settings.Ads.RewardedAdUnitId = RewardedUnit;
        settings.Ads.InterstitialAdUnitId = InterstitialUnit;
        settings.Ads.BannerAdUnitId = BannerUnit;
        settings.Ads.LoadDelayJitterSeconds = 0;
        return settings;
    }

    /// <summary>
    /// Ads that start, load and show within a fraction of a second, never fail to load, and close themselves shortly
    /// after a 0.3 s watch time: for tests of screens that show ads.
    /// </summary>
    public static ServiceSettings WithQuickAds(this ServiceSettings settings)
    {
        settings.Ads.InitDelaySeconds = 0.2;
        settings.Ads.LoadDelaySeconds = 0.2;
        settings.Ads.LoadDelayJitterSeconds = 0;
        settings.Ads.ShowDelaySeconds = 0.1;
        settings.Ads.LoadFailureRate = 0;
        settings.Ads.RewardedWatchSeconds = 0.3;
        settings.Ads.AutoCloseSeconds = 0.2;
        return settings;
    }

    /// <summary>The shipped settings (content/services.json of <paramref name="contentFolder"/>).</summary>
    public static ServiceSettings Shipped(string contentFolder) =>
        ServiceSettingsLoader.Load(Path.Combine(contentFolder, "services.json")).Settings;
}
