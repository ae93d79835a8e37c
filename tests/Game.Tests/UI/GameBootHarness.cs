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
/// fresh data folder, and taps buttons where the player would see them. The system's locale is the one given
/// (English unless a test asks for another), so a first start picks that language whatever the machine's is.
/// </summary>
internal sealed class GameBootHarness : HeadlessRig
{
    private readonly ScriptedInput m_input = new();
    private readonly Action<ServiceSettings>? m_configure;

    public GameBootHarness(Action<ServiceSettings>? configure = null, string systemLocale = "en_GB.UTF-8")
        : base("ui")
    {
        SystemLocale.Override = systemLocale;
        m_configure = configure;
        Hub = Boot();
    }

    public ServicesHub Hub { get; private set; }

    /// <summary>Starts the game again on the same data folder, as the player's next run.</summary>
    public void Reboot() => Hub = Boot();

    private ServicesHub Boot()
    {
        string content = RepositoryFolders.Content;
        StartRuntime(new EngineOptions { ContentDirectory = content, DataDirectory = DataFolder });
        Runtime.Input.Source = m_input;
        ServiceSettings settings = TestServiceSettings.Shipped(content);
        settings.Ads.LoadFailureRate = 0;
        settings.Ads.DisplayFailureRate = 0;
        settings.Ads.ConsentDialogApplies = false;
        m_configure?.Invoke(settings);
        var hub = new ServicesHub(settings, DataFolder, Path.GetDirectoryName(content));
        PlatformServices.Install(hub);
        GameScenes.Register();
        SceneManager.LoadScene(GameScenes.BootSceneIndex);
        RunUntil(() => GameUIManager.Instance?.Hud is not null, 20 * 60);
        Frames(2);
        return hub;
    }

    public override void Dispose()
    {
        SystemLocale.Override = null;
        base.Dispose();
    }

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("the game did not boot");

    public GameUIManager UI => GameUIManager.Instance ?? throw new InvalidOperationException("no game UI manager");

    public HUD Hud => UI.Hud ?? throw new InvalidOperationException("no HUD");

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

    /// <summary>Presses a key for one frame (with another held, such as Ctrl), then lets a few frames pass.</summary>
    public void PressKey(Key key, Key? held = null)
    {
        if (held is { } modifier)
        {
            m_input.KeyDown(modifier);
        }

        m_input.Press(key);
        if (held is { } release)
        {
            m_input.KeyUp(release);
        }

        m_input.Wait(1);
        Frames(5);
    }

    /// <summary>Moves the pointer (not pressed) to the centre of a UI object, as a mouse hovering over it.</summary>
    public void Hover(Component target)
    {
        Vector2 centre = ScreenCentre(target);
        m_input.Move(centre.X, centre.Y).Wait(1);
        Frames(3);
    }

    /// <summary>Turns the mouse wheel by some notches with the pointer over a UI object.</summary>
    public void Scroll(Component over, float notches)
    {
        Vector2 centre = ScreenCentre(over);
        m_input.Move(centre.X, centre.Y).Scroll(notches).Wait(1);
        Frames(3);
    }

    private static Vector2 ScreenCentre(Component target)
    {
        var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException("not on a canvas");
        var rect = target.SceneObject.RectTransform ?? throw new InvalidOperationException("not a UI object");
        return canvas.RootCanvas.ScreenRectOf(rect).Center;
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
}
