using Fletch.Services.Settings;

namespace Fletch.Services.Tests;

/// <summary>A services hub on a temporary data folder, driven by a virtual clock in fixed frames.</summary>
internal sealed class ServiceTestRig : IDisposable
{
    public const string SdkKey = TestServiceSettings.SdkKey;
    public const string RewardedUnit = TestServiceSettings.RewardedUnit;
    public const string InterstitialUnit = TestServiceSettings.InterstitialUnit;
    public const string BannerUnit = TestServiceSettings.BannerUnit;
    public const double Frame = 1.0 / 60.0;

    private readonly TempFolder m_folder = new("services");

    public ServiceTestRig(Action<ServiceSettings>? configure = null)
    {
        Settings = TestServiceSettings.WithTestUnits();
        Settings.Analytics.RemoteConfigPath = "remote-config.json";
        configure?.Invoke(Settings);
        Hub = new ServicesHub(Settings, Path.Combine(Folder, "data"), Folder);
    }

    public string Folder => m_folder.Path;

    public ServiceSettings Settings { get; }

    public ServicesHub Hub { get; }

    public double Time { get; private set; }

    public string DataFolder => Hub.DataFolder;

    /// <summary>Runs frames of <see cref="Frame"/> seconds until <paramref name="seconds"/> have passed.</summary>
    public void Advance(double seconds)
    {
        var end = Time + seconds;
        while (Time < end)
        {
            // Snap the last frame onto the end so float sums of frames never stop just short of a due time.
            Time = Time + Frame >= end - 1e-9 ? end : Time + Frame;
            Hub.Tick(Time);
        }
    }

    /// <summary>One more frame at the current time: delivers callbacks scheduled during the previous tick.</summary>
    public void Frame0() => Hub.Tick(Time);

    public void WriteFile(string relativePath, string text) => File.WriteAllText(Path.Combine(Folder, relativePath), text);

    public string[] ReadLines(string path) => File.Exists(path) ? File.ReadAllLines(path) : [];

    public void Dispose() => m_folder.Dispose();
}
