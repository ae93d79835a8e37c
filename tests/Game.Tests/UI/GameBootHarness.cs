using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Scenes;
using Fletch.Engine.UI;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Game.Tests.UI;

/// <summary>
/// Boots the real game headless from the repository's content (boot scene, main scene, ad SDK, UI manager) in a
/// fresh data folder, and taps buttons where the player would see them.
/// </summary>
internal sealed class GameBootHarness : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-ui-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedInput m_input = new();

    public GameBootHarness(Action<ServiceSettings>? configure = null)
    {
        string content = RepositoryFolders.Content;
        Runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = content, DataDirectory = Path.Combine(m_folder, "data") });
        Runtime.Input.Source = m_input;
        ServiceSettingsLoadResult settings = ServiceSettingsLoader.Load(Path.Combine(content, "services.json"));
        settings.Settings.Ads.LoadFailureRate = 0;
        settings.Settings.Ads.DisplayFailureRate = 0;
        settings.Settings.Ads.ConsentDialogApplies = false;
        configure?.Invoke(settings.Settings);
        Hub = new ServicesHub(settings.Settings, Path.Combine(m_folder, "data"), Path.GetDirectoryName(content));
        PlatformServices.Install(Hub);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.BootSceneIndex);
        RunUntil(() => GameUIManager.Instance?.Hud is not null, 20 * 60);
        Frames(2);
    }

    public EngineRuntime Runtime { get; }

    public ServicesHub Hub { get; }

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("the game did not boot");

    public GameUIManager UI => GameUIManager.Instance ?? throw new InvalidOperationException("no game UI manager");

    public HUD Hud => UI.Hud ?? throw new InvalidOperationException("no HUD");

    public void Frames(int count) => Runtime.RunFrames(count);

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
        }

        return condition();
    }

    /// <summary>Presses and releases at the centre of a button as it is on screen.</summary>
    public void Tap(Component target)
    {
        var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException("not on a canvas");
        var rect = target.SceneObject.RectTransform ?? throw new InvalidOperationException("not a UI object");
        Vector2 centre = canvas.RootCanvas.ScreenRectOf(rect).Center;
        m_input.Down(centre.X, centre.Y).Wait(1).Up().Wait(1);
        Frames(4);
    }

    public void Dispose()
    {
        Log.Reset();
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }
}
