using System.Numerics;
using System.Text.Json;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Rewards;

/// <summary>
/// The game's real main scene from the repository content, headless, with quick simulated services and a temporary
/// data folder; runs until the game UI manager has opened the HUD. Windows open from their shipped templates and
/// are driven by scripted pointer presses where their buttons are on screen.
/// </summary>
internal sealed class RewardWindowsRig : HeadlessRig
{

    public RewardWindowsRig(Action<ServiceSettings>? configure = null, bool waitForAds = true)
        : base("rewards")
    {
        DefaultWaitSeconds = 20;
        string content = RepositoryContent();
        StartRuntime(new EngineOptions { ContentDirectory = content, DataDirectory = DataFolder });
        ServiceSettings settings = TestServiceSettings.Shipped(content).WithQuickAds();
        settings.Ads.ConsentDialogApplies = false;
        configure?.Invoke(settings);
        Hub = new ServicesHub(settings, DataFolder, Path.GetDirectoryName(content));
        PlatformServices.Install(Hub);

        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.MainSceneIndex);
        RunUntil(() => GameUIManager.Instance?.Hud is not null);
        if (waitForAds)
        {
            RunUntil(() => GameManager.AdmaxManager!.GetStateForAd((int)GameAdIds.rewarded) == AdmaxState.AdLoaded);
        }
    }

    public ServicesHub Hub { get; }

    public GameManager Game => GameManager.Instance!;

    public SaveDataManager Save => GameManager.SaveDataManager;

    public GameUIManager UI => GameUIManager.Instance!;

    public static string RepositoryContent() => RepositoryFolders.Content;

    /// <summary>The player record as written to the save file.</summary>
    public SaveData ReadSaveFile()
    {
        SaveLoadResult<SaveData> result = SaveDataFunctions.LoadWithRecovery(Save.FilePath, SaveDataFormat.Read);
        Assert.Equal(SaveFileSource.Main, result.Source);
        return result.Data!;
    }

    public T Open<T>(string templateId)
        where T : UIElement
    {
        Template template = Resources.GetTemplate(templateId) ?? throw new InvalidOperationException("no template " + templateId);
        var window = (T)UI.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, (int)UILayer.Default)!;
        Frames(20);
        return window;
    }

    /// <summary>A press and release on the centre of a UI element, as the player's finger would.</summary>
    public void Tap(Component target)
    {
        Vector3 centre = target.SceneObject.RectTransform!.TransformPoint(new Vector3(target.SceneObject.RectTransform.Rect.Center, 0f));
        ScenarioRunner.Run(Runtime, new ScriptedInput().Down(centre.X, centre.Y).Up(), settleFrames: 2);
    }

    /// <summary>Runs until the rewarded ad that <paramref name="watcher"/> asked for has closed.</summary>
    public void FinishRewardedAd(RewardedAdWatcher watcher)
    {
        Assert.True(watcher.WaitingOnAd, "no rewarded ad was started");
        RunUntil(() => !watcher.WaitingOnAd);
        Frames(2);
    }

    /// <summary>The player closes the running full-screen ad before its watch time is over: no reward.</summary>
    public void CloseAdEarly()
    {
        RunUntil(() => Hub.Ads.CurrentAd is not null);
        Assert.True(Hub.Ads.CurrentAd!.Close());
        Frames(2);
    }

    /// <summary>The app events written so far as "name placement", activation excluded.</summary>
    public List<string> AppEvents()
    {
        var events = new List<string>();
        string path = Hub.Social.EventsFilePath;
        if (!File.Exists(path))
        {
            return events;
        }

        foreach (string line in File.ReadAllLines(path))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            JsonElement root = document.RootElement;
            string name = root.GetProperty("event").GetString()!;
            string placement = root.GetProperty("parameters").TryGetProperty("placement_name", out JsonElement value) ? value.GetString()! : string.Empty;
            events.Add($"{name} {placement}".Trim());
        }

        return events;
    }

    /// <summary>Records the given bus events as they are delivered.</summary>
    public List<BaseEvent> Record(params uint[] ids)
    {
        var listener = new EventLog();
        foreach (uint id in ids)
        {
            EventManager.AddListener(listener, id);
        }

        return listener.Events;
    }
}
