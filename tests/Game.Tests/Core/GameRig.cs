using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>
/// The main scene around a real game manager, headless: a temporary content folder with one plain level template
/// per index and a UI manager template, a temporary data folder, simulated services with quick delays and an
/// preference file in the data folder that outlives restarts (as the device's store outlives app runs).
/// </summary>
internal sealed class GameRig : IDisposable
{
    public const string SdkKey = "0123456789abcdef";
    public const string RewardedUnit = "1111222233334444";
    public const string InterstitialUnit = "aaaabbbbccccdddd";
    public const string BannerUnit = "5555666677778888";
    public const string UITemplateId = "templates/test/ui";
    public const string UIPrivacyPendingTemplateId = "templates/test/ui_privacy_pending";

    private readonly string m_parent;

    public GameRig(int levelCount = 6)
    {
        m_parent = Path.Combine(Path.GetTempPath(), "fletch-game-tests-" + Guid.NewGuid().ToString("N"));
        ContentFolder = Path.Combine(m_parent, "content");
        DataFolder = Path.Combine(m_parent, "data");
        Directory.CreateDirectory(ContentFolder);
        LevelCount = levelCount;
        for (int i = 0; i < levelCount; i++)
        {
            WriteContent($"levels/test/level_{i}.json", $$"""{ "name": "Level{{i}}" }""");
        }

        WriteContent(UITemplateId + ".json", """{ "name": "UI", "components": [{ "type": "TestUIManager" }] }""");
        WriteContent(UIPrivacyPendingTemplateId + ".json", """{ "name": "UI", "components": [{ "type": "TestUIManager", "PrivacyDone": false }] }""");
        Restart();
    }

    public int LevelCount { get; }

    public string ContentFolder { get; }

    public string DataFolder { get; }

    public string ServerFile => Path.Combine(m_parent, "remote-config.json");

    public EngineRuntime Runtime { get; private set; } = null!;

    public ServiceSettings Settings { get; private set; } = null!;

    public ServicesHub Hub { get; private set; } = null!;

    public List<string> LogLines { get; } = [];

    public GameManager Game { get; private set; } = null!;

    public SceneObject MainObject { get; private set; } = null!;

    public TestCurrencyDisplay CurrencyDisplay { get; private set; } = null!;

    public double Now => Runtime.Time.RealtimeSinceStartup;

    public string AppEventsFile => Hub.Social.EventsFilePath;

    /// <summary>A fresh engine and services, as a new start of the app; the data folder and preferences stay.</summary>
    public void Restart(Action<ServiceSettings>? configure = null)
    {
        if (EngineRuntime.Exists)
        {
            EngineRuntime.Current.Preferences.Save();
        }

        Runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = ContentFolder, DataDirectory = DataFolder });
        LogLines.Clear();
        Log.Sink = (_, line) => LogLines.Add(line);

        Settings = new ServiceSettings();
        Settings.Ads.SdkKey = SdkKey;
        Settings.Ads.RewardedAdUnitId = RewardedUnit;
        Settings.Ads.InterstitialAdUnitId = InterstitialUnit;
        Settings.Ads.BannerAdUnitId = BannerUnit;
        Settings.Ads.InitDelaySeconds = 1.0;
        Settings.Ads.LoadDelaySeconds = 0.5;
        Settings.Ads.LoadDelayJitterSeconds = 0;
        Settings.Ads.ShowDelaySeconds = 0.2;
        Settings.Ads.LoadFailureRate = 0;
        Settings.Analytics.InitDelaySeconds = 0.2;
        Settings.Analytics.RemoteConfigDelaySeconds = 0.5;
        Settings.Analytics.RemoteConfigPath = ServerFile;
        Settings.Social.InitDelaySeconds = 0.3;
        configure?.Invoke(Settings);

        Hub = new ServicesHub(Settings, DataFolder, m_parent);
        PlatformServices.Install(Hub);
    }

    /// <summary>Data with the test levels in one bucket, top levels of 2 sub-levels.</summary>
    public GameManagerData CreateData()
    {
        var data = new GameManagerData();
        data.m_sceneTemplatesBuckets = [new SceneTemplatesBucket { m_sceneTemplates = LevelIds() }];
        data.m_subLevelCounts = [];
        data.m_defaultSubLevelCount = 2;
        data.m_loadNextLevelDelay = 1f;
        data.m_loadNextLevelDelayWithoutWinScreen = 0.5f;
        return data;
    }

    public string[] LevelIds() => [.. Enumerable.Range(0, LevelCount).Select(i => $"levels/test/level_{i}")];

    /// <summary>Builds the main scene's game objects the way the scene template does, then activates them.</summary>
    public GameManager StartGame(GameManagerData? data = null, bool withABTest = false, string uiTemplateId = UITemplateId)
    {
        MainObject = new SceneObject("GameManager");
        MainObject.SetActive(false);
        MainObject.AddComponent<EventProcessor>();
        AdmaxManager admax = MainObject.AddComponent<AdmaxManager>();
        CurrencyDisplay = MainObject.AddComponent<TestCurrencyDisplay>();
        MainObject.AddComponent<TestSkinCatalog>();
        Game = MainObject.AddComponent<GameManager>();
        Game.m_data = data ?? CreateData();
        Game.m_admaxManager = admax;
        Game.m_uiManagerTemplate = Runtime.Content.GetTemplate(uiTemplateId);
        MainObject.AddComponent<StatwiseManager>();
        if (withABTest)
        {
            MainObject.AddComponent<ABTest>();
        }

        MainObject.SetActive(true);
        return Game;
    }

    public TestUIManager? UI => MainObject.GetComponentInChildren<TestUIManager>();

    public void RunSeconds(double seconds) => Runtime.RunFrames((int)Math.Ceiling(seconds * 60 - 1e-6));

    public void RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int frames = (int)(maxSeconds * 60);
        for (int i = 0; i < frames && !condition(); i++)
        {
            Runtime.RunFrames(1);
        }

        Assert.True(condition(), "condition not reached in time");
    }

    /// <summary>Starts the game and runs until the first level exists.</summary>
    public GameManager StartToFirstLevel(GameManagerData? data = null)
    {
        StartGame(data);
        RunUntil(() => Game.CurrentSceneTemplate is not null);
        return Game;
    }

    public void WriteContent(string relativePath, string text)
    {
        string path = Path.Combine(ContentFolder, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Log.Reset();
        try
        {
            Directory.Delete(m_parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
