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
internal sealed class ServicesRig : IDisposable
{
    public const string SdkKey = "0123456789abcdef";
    public const string RewardedUnit = "1111222233334444";
    public const string InterstitialUnit = "aaaabbbbccccdddd";
    public const string BannerUnit = "5555666677778888";

    public ServicesRig(Action<ServiceSettings>? configure = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "fletch-fw-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Runtime = EngineRuntime.Create(new EngineOptions { DataDirectory = Path.Combine(Folder, "data") });
        Log.Sink = (_, line) => LogLines.Add(line);

        Settings = new ServiceSettings();
        Settings.Ads.SdkKey = SdkKey;
        Settings.Ads.RewardedAdUnitId = RewardedUnit;
        Settings.Ads.InterstitialAdUnitId = InterstitialUnit;
        Settings.Ads.BannerAdUnitId = BannerUnit;
        Settings.Ads.InitDelaySeconds = 0.5;
        Settings.Ads.LoadDelaySeconds = 0.5;
        Settings.Ads.LoadDelayJitterSeconds = 0;
        Settings.Ads.ShowDelaySeconds = 0.2;
        Settings.Ads.LoadFailureRate = 0;
        Settings.Ads.DisplayFailureRate = 0;
        Settings.Analytics.RemoteConfigPath = "remote-config.json";
        configure?.Invoke(Settings);

        Hub = new ServicesHub(Settings, Path.Combine(Folder, "data"), Folder);
        PlatformServices.Install(Hub);
    }

    public string Folder { get; }

    public EngineRuntime Runtime { get; }

    public ServiceSettings Settings { get; }

    public ServicesHub Hub { get; }

    public List<string> LogLines { get; } = [];

    /// <summary>Runs headless frames (1/60 s each) until at least <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(double seconds) => Runtime.RunFrames((int)Math.Ceiling(seconds * 60 - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !condition(); i++)
        {
            Runtime.RunFrames(1);
        }

        Assert.True(condition(), "condition not reached in time");
    }

    public double Now => Runtime.Time.RealtimeSinceStartup;

    public void Dispose()
    {
        Log.Reset();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
