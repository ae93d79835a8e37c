using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.PrivacyPolicy;

/// <summary>
/// A headless 1080×1920 runtime with the repository's content, simulated services in a consent region, and a UI
/// manager with the shipped consent window and banner, started like the game starts it.
/// </summary>
internal sealed class PrivacyRig : HeadlessRig
{

    public PrivacyRig(RecordingPrivacySaveData? saveData = null, string windowTemplateId = "templates/ui/Wnd_PrivacyPolicy")
        : base("privacy")
    {
        StartRuntime(new EngineOptions { ContentDirectory = UIRig.FindContentRoot(), DataDirectory = DataFolder });
        var settings = new ServiceSettings();
        settings.Ads.ConsentDialogApplies = true;
        settings.Ads.SdkKey = TestServiceSettings.SdkKey;
        settings.Ads.InitDelaySeconds = 0.1;
        Hub = new ServicesHub(settings, DataFolder, Folder);
        PlatformServices.Install(Hub);

        // The game opens the consent flow once the ad SDK has started and knows whether its dialog applies.
        Hub.Ads.SetSdkKey(settings.Ads.SdkKey);
        Hub.Ads.InitializeSdk();
        for (int i = 0; i < 120 && !Hub.Ads.IsInitialized; i++)
        {
            Runtime.RunFrames(1);
        }

        SaveData = saveData ?? new RecordingPrivacySaveData();
        SceneObject canvas = new("Canvas", isRect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        Manager = canvas.AddComponent<UIManager>();
        Manager.m_privacyPolicyTemplate = Resources.Get<Template>(windowTemplateId);
        Manager.m_privacyPolicyBannerTemplate = Resources.Get<Template>("templates/ui/Wnd_PrivacyPolicyBanner");
        Manager.Init(SaveData, null, 0, 2, 1, 0);
        Frames(20);
    }

    public ServicesHub Hub { get; }

    public RecordingPrivacySaveData SaveData { get; }

    public UIManager Manager { get; }

    public UIPrivacyPolicy Window => Assert.IsType<UIPrivacyPolicy>(Manager.GetUIElement("Wnd_PrivacyPolicy"));

    public UIPrivacyPolicyBanner Banner => Assert.IsType<UIPrivacyPolicyBanner>(Manager.GetUIElement("Wnd_PrivacyPolicyBanner"));

    public bool BannerShown => Banner.m_bannerObjToEnable!.ActiveSelf;

    /// <summary>Presses and releases at the centre of a component as it is on screen, then lets animations run.</summary>
    public void Tap(Component target)
    {
        Vector2 centre = target.GetComponentInParent<Canvas>()!.RootCanvas.ScreenRectOf(target.SceneObject.RectTransform!).Center;
        ScenarioRunner.Run(Runtime, new ScriptedInput().Down(centre.X, centre.Y).Up());
        Frames(20);
    }

    /// <summary>The button of an array that sits on the page shown now.</summary>
    public Button OnPage(Button?[] buttons) => buttons.Single(button => button!.SceneObject.ActiveInHierarchy)!;
}

/// <summary>The consent part of a player record, counting its writes.</summary>
internal sealed class RecordingPrivacySaveData : IPrivacyPolicySaveData
{
    public bool Advertising { get; set; } = true;

    public bool Analytics { get; set; } = true;

    public bool Seen { get; set; }

    public int SaveCount { get; private set; }

    public bool HasUserConsentAdvertising() => Advertising;

    public bool HasUserConsentAnalytics() => Analytics;

    public void SetHasUserConsentAdvertising(bool on) => Advertising = on;

    public void SetHasUserConsentAnalytics(bool on) => Analytics = on;

    public bool HasSeenPrivacyPolicy() => Seen;

    public void SetHasSeenPrivacyPolicy(bool on) => Seen = on;

    public bool Save()
    {
        SaveCount++;
        return true;
    }
}
