using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Framework.Tests.Ads;

/// <summary>
/// A fresh headless engine with simulated services installed on a temporary folder, quick and jitter-free SDK
/// delays, a preference file in the temporary data folder and the log lines written meanwhile.
/// </summary>
internal sealed class ServicesRig : HeadlessRig
{
    public const string SdkKey = TestServiceSettings.SdkKey;
    public const string RewardedUnit = TestServiceSettings.RewardedUnit;
    public const string InterstitialUnit = TestServiceSettings.InterstitialUnit;
    public const string BannerUnit = TestServiceSettings.BannerUnit;

    public ServicesRig(Action<ServiceSettings>? configure = null)
        : base("fw-tests")
    {
        StartRuntime(new EngineOptions { DataDirectory = DataFolder });

        Settings = TestServiceSettings.WithTestUnits();
        Settings.Ads.InitDelaySeconds = 0.5;
        Settings.Ads.LoadDelaySeconds = 0.5;
        Settings.Ads.ShowDelaySeconds = 0.2;
        Settings.Ads.LoadFailureRate = 0;
        Settings.Ads.DisplayFailureRate = 0;
        Settings.Analytics.RemoteConfigPath = "remote-config.json";
        configure?.Invoke(Settings);

        Hub = new ServicesHub(Settings, DataFolder, Folder);
        PlatformServices.Install(Hub);
    }

    public ServiceSettings Settings { get; }

    public ServicesHub Hub { get; }

}
