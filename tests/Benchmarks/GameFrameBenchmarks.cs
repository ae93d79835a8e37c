using Assets.Scripts.Game;
using BenchmarkDotNet.Attributes;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Benchmarks;

/// <summary>
/// One headless frame of the main scene's managers once start-up is over: the game manager's per-frame order, the
/// ad manager with both units loaded and the banner up, the services tick and the event pump. After warm-up a
/// steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const int FramesPerInvoke = 600;

    private string m_folder = string.Empty;
    private EngineRuntime? m_runtime;

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "fletch-bench-" + Guid.NewGuid().ToString("N"));
        m_runtime = EngineRuntime.Create(new EngineOptions { DataDirectory = Path.Combine(m_folder, "data"), ContentDirectory = Path.Combine(m_folder, "content") });
        var settings = new ServiceSettings();
        settings.Ads.SdkKey = "0123456789abcdef";
        settings.Ads.RewardedAdUnitId = "1111222233334444";
        settings.Ads.InterstitialAdUnitId = "aaaabbbbccccdddd";
        settings.Ads.BannerAdUnitId = "5555666677778888";
        settings.Ads.LoadFailureRate = 0;
        PlatformServices.Install(new ServicesHub(settings, Path.Combine(m_folder, "data"), m_folder));

        var main = new SceneObject("GameManager");
        main.SetActive(false);
        main.AddComponent<EventProcessor>();
        AdmaxManager admax = main.AddComponent<AdmaxManager>();
        GameManager game = main.AddComponent<GameManager>();
        game.m_data = new GameManagerData();
        game.m_admaxManager = admax;
        main.SetActive(true);

        // Past start-up: the SDK reported, both units loaded; ads are allowed as after the privacy flow.
        admax.AllowLoadingAds();
        admax.ShowBanner(settings.Ads.BannerAdUnitId, 7);
        m_runtime.RunFrames(10 * 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke)]
    public int SteadyFrame()
    {
        m_runtime!.RunFrames(FramesPerInvoke);
        return Time.FrameCount;
    }
}
