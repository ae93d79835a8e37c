using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;
using Fletch.Services;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Samples;

/// <summary>
/// The main scene of the game (without a level) with one reward window opened through the game's UI manager as
/// soon as the ad SDK is up: the chest room, the random gift, the bonus coins, the random skin reward or the skin
/// shop. Drive it with --script to press its buttons.
/// </summary>
internal abstract class RewardWindowsScene : ISampleScene
{
    public abstract string Name { get; }

    public abstract string Description { get; }

    /// <summary>The window template this scene opens.</summary>
    protected abstract string WindowTemplateId { get; }

    public void Build(Scene scene)
    {
        InstallServices();
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 9.6f;
        camera.BackgroundColor = new Color(0.45f, 0.72f, 0.86f);

        Resources.GetTemplate(GameScenes.MainSceneTemplate)?.Instantiate();
        var driver = new SceneObject("RewardWindowDriver").AddComponent<RewardWindowSampleDriver>();
        driver.m_windowTemplateId = WindowTemplateId;
    }

    /// <summary>The game's simulated services from the content's settings, as the game's own launch installs them.</summary>
    private static void InstallServices()
    {
        if (PlatformServices.Hub is not null)
        {
            return;
        }

        string content = ContentLocator.Resolve(EngineRuntime.Current.Options.ContentDirectory);
        ServiceSettings settings = ServiceSettingsLoader.Load(Path.Combine(content, "services.json")).Settings;

        // The windows are the point here: no consent dialog in front of them.
        settings.Ads.ConsentDialogApplies = false;
        PlatformServices.Install(new ServicesHub(settings, Application.PersistentDataPath, Path.GetDirectoryName(Path.GetFullPath(content)), appVersion: AppVersion.Number));
    }
}
