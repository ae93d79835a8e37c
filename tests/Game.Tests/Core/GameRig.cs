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
internal sealed class GameRig : HeadlessRig
{
    public const string SdkKey = TestServiceSettings.SdkKey;
    public const string RewardedUnit = TestServiceSettings.RewardedUnit;
    public const string InterstitialUnit = TestServiceSettings.InterstitialUnit;
    public const string BannerUnit = TestServiceSettings.BannerUnit;
    public const string UITemplateId = "templates/test/ui";
    public const string UIPrivacyPendingTemplateId = "templates/test/ui_privacy_pending";

    public GameRig(int levelCount = 6)
        : base("game-tests")
    {
        ContentFolder = Temp.File("content");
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

    public string ServerFile => Temp.File("remote-config.json");

    public ServiceSettings Settings { get; private set; } = null!;

    public ServicesHub Hub { get; private set; } = null!;

    public GameManager Game { get; private set; } = null!;

    public SceneObject MainObject { get; private set; } = null!;

    public TestCurrencyDisplay CurrencyDisplay { get; private set; } = null!;

    public string AppEventsFile => Hub.Social.EventsFilePath;

    /// <summary>A fresh engine and services, as a new start of the app; the data folder and preferences stay.</summary>
    public void Restart(Action<ServiceSettings>? configure = null)
    {
        StartRuntime(new EngineOptions { ContentDirectory = ContentFolder, DataDirectory = DataFolder });

        Settings = TestServiceSettings.WithTestUnits();
        Settings.Ads.InitDelaySeconds = 1.0;
        Settings.Ads.LoadDelaySeconds = 0.5;
        Settings.Ads.ShowDelaySeconds = 0.2;
        Settings.Ads.LoadFailureRate = 0;
        Settings.Analytics.InitDelaySeconds = 0.2;
        Settings.Analytics.RemoteConfigDelaySeconds = 0.5;
        Settings.Analytics.RemoteConfigPath = ServerFile;
        Settings.Social.InitDelaySeconds = 0.3;
        configure?.Invoke(Settings);

        Hub = new ServicesHub(Settings, DataFolder, Folder);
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

    /// <summary>Starts the game and runs until the first level exists.</summary>
    public GameManager StartToFirstLevel(GameManagerData? data = null)
    {
        StartGame(data);
        RunUntil(() => Game.CurrentSceneTemplate is not null);
        return Game;
    }

    public void WriteContent(string relativePath, string text) => WriteFile(Path.Combine("content", relativePath), text);
}
