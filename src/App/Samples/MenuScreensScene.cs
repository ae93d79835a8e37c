using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// The game's main scene with a plain UI manager (consent window and banner, no HUD) that opens one menu screen:
/// the window template named by the environment variable FLETCH_MENU_WINDOW (default "Wnd_Settings"), e.g.
/// "Wnd_LevelSelection", "Wnd_BuyCoins", "Wnd_DailyReward", "Wnd_ReviewPrompt". With a fresh data folder the
/// consent window comes first, as at a first start.
/// </summary>
internal sealed class MenuScreensScene : ISampleScene
{
    public const string UIManagerTemplateId = "templates/ui/menus/SampleUIManager";
    public const string WindowVariable = "FLETCH_MENU_WINDOW";

    public string Name => "screens";

    public string Description => "Menu screens over the main scene: $FLETCH_MENU_WINDOW (Wnd_Settings, Wnd_LevelSelection, Wnd_BuyCoins, ...).";

    public void Build(Scene scene)
    {
        // Samples start without services; the game's own settings give the ad SDK its key and delays.
        if (PlatformServices.Hub is null)
        {
            EngineRuntime runtime = EngineRuntime.Current;
            string content = ContentLocator.Resolve(runtime.Options.ContentDirectory);
            ServiceSettings settings = ServiceSettingsLoader.Load(Path.Combine(content, "services.json")).Settings;
            string data = runtime.Options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "fletch-menus");
            PlatformServices.Install(new ServicesHub(settings, data, Path.GetDirectoryName(Path.GetFullPath(content)), appVersion: AppVersion.Number));
        }

        SceneObject? main = Resources.Get<Template>(GameScenes.MainSceneTemplate)?.Instantiate();
        if (main?.GetComponent<GameManager>() is not { } game)
        {
            return;
        }

        game.m_uiManagerTemplate = Resources.Get<Template>(UIManagerTemplateId);
        string window = Environment.GetEnvironmentVariable(WindowVariable) is { Length: > 0 } name ? name : "Wnd_Settings";
        // The game manager survives scene loads (it leaves this scene); the driver stays in it.
        if (window != "Wnd_PrivacyPolicy")
        {
            // Consent as given at an earlier start: the consent window closes at once.
            GameManager.SaveDataManager.Data.m_hasSeenPrivacyPolicy = true;
        }

        new SceneObject("MenuScreens").AddComponent<MenuScreensSampleDriver>().WindowTemplateId = "templates/ui/" + window;
    }
}

/// <summary>Opens the sample's window once the UI manager exists and the consent flow is done.</summary>
internal sealed class MenuScreensSampleDriver : Component
{
    [NonSerialized]
    public string WindowTemplateId = string.Empty;

    private bool m_opened;

    protected override void OnFrame()
    {
        if (m_opened || UIManager.InstanceBase is not { IsPrivacyPolicyDone: true } manager)
        {
            return;
        }

        m_opened = true;
        if (GameManager.Instance is not null && GameManager.SaveDataManager.Data.m_dailyRewardCount == 0)
        {
            // Something to claim in the calendar sample.
            GameManager.SaveDataManager.Data.m_dailyRewardCount = 2;
        }

        if (Resources.Get<Template>(WindowTemplateId) is { } template)
        {
            bool popup = WindowTemplateId.EndsWith("Wnd_Settings", StringComparison.Ordinal) || WindowTemplateId.EndsWith("Wnd_BuyCoins", StringComparison.Ordinal);
            manager.ActivateUniqueUIElement(template, UILifeTime.Permanent, popup, popup ? (int)UILayer.Popup : (int)UILayer.Default);
        }
    }
}
