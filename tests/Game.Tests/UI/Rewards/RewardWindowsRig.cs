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
internal sealed class RewardWindowsRig : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-rewards-" + Guid.NewGuid().ToString("N"));

    public RewardWindowsRig(Action<ServiceSettings>? configure = null, bool waitForAds = true)
    {
        string content = RepositoryContent();
        Runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = content, DataDirectory = Path.Combine(m_folder, "data") });
        Log.Sink = (_, line) => LogLines.Add(line);
        ServiceSettings settings = ServiceSettingsLoader.Load(Path.Combine(content, "services.json")).Settings;
        settings.Ads.InitDelaySeconds = 0.2;
        settings.Ads.LoadDelaySeconds = 0.2;
        settings.Ads.LoadDelayJitterSeconds = 0;
        settings.Ads.ShowDelaySeconds = 0.1;
        settings.Ads.LoadFailureRate = 0;
        settings.Ads.RewardedWatchSeconds = 0.3;
        settings.Ads.AutoCloseSeconds = 0.2;
        settings.Ads.ConsentDialogApplies = false;
        configure?.Invoke(settings);
        Hub = new ServicesHub(settings, Path.Combine(m_folder, "data"), Path.GetDirectoryName(content));
        PlatformServices.Install(Hub);

        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.MainSceneIndex);
        RunUntil(() => GameUIManager.Instance?.Hud is not null);
        if (waitForAds)
        {
            RunUntil(() => GameManager.AdmaxManager!.GetStateForAd((int)GameAdIds.rewarded) == AdmaxState.AdLoaded);
        }
    }

    public EngineRuntime Runtime { get; }

    public ServicesHub Hub { get; }

    public List<string> LogLines { get; } = [];

    public GameManager Game => GameManager.Instance!;

    public SaveDataManager Save => GameManager.SaveDataManager;

    public GameUIManager UI => GameUIManager.Instance!;

    public static string RepositoryContent()
    {
        for (DirectoryInfo? directory = new(AppContext.BaseDirectory); directory is not null; directory = directory.Parent)
        {
            if (File.Exists(Path.Combine(directory.FullName, "content", "services.json")))
            {
                return Path.Combine(directory.FullName, "content");
            }
        }

        throw new InvalidOperationException("content folder not found");
    }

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

    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
        }
    }

    public void RunSeconds(double seconds) => Frames((int)Math.Ceiling(seconds * 60 - 1e-6));

    public void RunUntil(Func<bool> condition, double maxSeconds = 20)
    {
        for (int i = 0; i < maxSeconds * 60 && !condition(); i++)
        {
            Frames();
        }

        Assert.True(condition(), "condition not reached in time");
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

    public void Dispose()
    {
        Log.Reset();
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
