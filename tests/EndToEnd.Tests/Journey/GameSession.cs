using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Hosting;
using Fletch.Services;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Journey;

/// <summary>
/// One run of the real game in this process, composed the way <c>fletch --headless --scene game</c> composes it
/// (<see cref="GameLaunch"/>: the content's service settings, the boot and the main scene), driven frame by frame
/// with scripted pointer input at the places the player sees on screen.
/// </summary>
internal sealed class GameSession
{
    /// <summary>Frames between lifting the finger and watching the flight.</summary>
    private const int FramesAfterRelease = 2;

    private static readonly string[] s_decliningNames = ["Close", "NoThanks", "Later", "Skip", "Collect", "Claim", "Continue", "Ok"];

    private readonly ScriptedInput m_input = new();
    private bool m_quit;

    /// <param name="dataDirectory">The data folder; a later session on the same folder is the next start of the game.</param>
    /// <param name="seed">The random seed of the run.</param>
    /// <param name="level">A designer run's start level (--level, 1-based); null for a player's run.</param>
    /// <param name="remoteConfig">A file standing in for the remote configuration server (--remote-config).</param>
    /// <param name="content">A content folder instead of the build's (--content).</param>
    public GameSession(string dataDirectory, int seed = 1, int? level = null, string? remoteConfig = null, string? content = null)
    {
        var options = new RunOptions { Headless = true, DataDirectory = dataDirectory, Seed = seed, Level = level?.ToString(System.Globalization.CultureInfo.InvariantCulture), RemoteConfig = remoteConfig, ContentDirectory = content };
        Runtime = EngineRuntime.Create(new EngineOptions
        {
            Seed = seed,
            ContentDirectory = content,
            DataDirectory = dataDirectory,
            Headless = true,
            ScreenWidth = ReferenceScreen.Width,
            ScreenHeight = ReferenceScreen.Height,
        });
        GameRandom.InitState(seed);
        var errors = new StringWriter();
        GameLaunch.Prepare(Runtime, options, dataDirectory, errors);
        Assert.True(errors.ToString().Length == 0, errors.ToString());
        Runtime.Input.Source = m_input;
        GameLaunch.Start(Runtime);
    }

    public EngineRuntime Runtime { get; }

    public ServicesHub Hub => PlatformServices.Hub ?? throw new InvalidOperationException("no services");

    public GameManager Game => GameManager.Instance ?? throw new InvalidOperationException("the game did not boot");

    public GameUIManager UI => GameUIManager.Instance ?? throw new InvalidOperationException("no game UI manager");

    public HUD Hud => UI.Hud ?? throw new InvalidOperationException("no HUD");

    public SaveDataManager Save => GameManager.SaveDataManager;

    /// <summary>Runs until the game UI is up (the ad SDK reported its start and the first level loaded).</summary>
    public void RunToFirstLevel()
    {
        RunUntil(() => GameUIManager.Instance?.Hud is not null && GameManager.Instance?.CurrentSceneTemplate is not null, Seconds(15), "the game UI came up over the first level");
        Frames(10);
    }

    /// <summary>The first-start consent window: "accept all" on its welcome page.</summary>
    public void AcceptAllConsents()
    {
        RunToFirstLevel();
        var consent = UI.GetUIElement("Wnd_PrivacyPolicy") as UIPrivacyPolicy;
        Assert.True(consent is { SceneObject.ActiveInHierarchy: true }, "the consent window is open");
        Tap(ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        RunUntil(() => UI.IsPrivacyPolicyDone, Seconds(2), "the consent window closed");
    }

    /// <summary>The remote configuration's values (the server's) have been applied in this run.</summary>
    public bool RemoteValuesApplied => Game.GetComponentInChildren<ABTest>(includeInactive: true) is { VariablesApplied: true };

    /// <summary>Seconds of game time (60 frames each, the headless clock).</summary>
    public static int Seconds(double seconds) => (int)Math.Ceiling(seconds * 60);

    public void Frames(int count) => Runtime.RunFrames(count);

    /// <summary>Runs frames until the condition holds; fails the test with <paramref name="what"/> when it never does.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
        }

        Assert.True(condition(), $"after {maxFrames} frames: {what}");
    }

    /// <summary>Presses and releases at the centre of a UI object as it is on screen, and lets a few frames pass.</summary>
    public void Tap(Component target) => TapAt(ScreenCentreOf(target));

    /// <summary>Where the centre of a UI object is on screen (pixels, origin bottom-left).</summary>
    public static Vector2 ScreenCentreOf(Component target)
    {
        Assert.True(target.SceneObject.ActiveInHierarchy, $"'{target.SceneObject.Name}' is not on screen");
        var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' is not on a canvas");
        var rect = target.SceneObject.RectTransform ?? throw new InvalidOperationException($"'{target.SceneObject.Name}' is not a UI object");
        return canvas.RootCanvas.ScreenRectOf(rect).Center;
    }

    public void TapAt(Vector2 screen)
    {
        m_input.Down(screen.X, screen.Y).Wait(1).Up().Wait(1);
        RunUntil(() => m_input.IsFinished, 10, "the tap was played");
        Frames(2);
    }

    /// <summary>Plays input steps (pointer, waits; screenshots are left out, a headless run has no pixels) to their end.</summary>
    public void Play(IEnumerable<ScriptStep> steps, int maxFrames)
    {
        foreach (var step in steps)
        {
            _ = step switch
            {
                PointerDownStep down => m_input.Down(down.Position.X, down.Position.Y),
                PointerMoveStep move => m_input.Move(move.Position.X, move.Position.Y, move.Frames),
                PointerUpStep => m_input.Up(),
                WaitFramesStep wait => m_input.Wait(wait.Frames),
                WaitSecondsStep wait => m_input.WaitSeconds(wait.Seconds),
                ScreenshotStep => m_input,
                _ => throw new ArgumentException($"not a pointer or wait step: {step}", nameof(steps)),
            };
        }

        RunUntil(() => m_input.IsFinished, maxFrames, "the steps were played");
    }

    /// <summary>The button at a path under a UI element (its own object or the first one below it).</summary>
    public static Button ButtonAt(Component element, string path)
    {
        var found = element.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under '{element.Name}'");
        return found.SceneObject.GetComponent<Button>()
            ?? found.SceneObject.GetComponentInChildren<Button>()
            ?? throw new InvalidOperationException($"'{path}' under '{element.Name}' has no button");
    }

    /// <summary>
    /// The button a player uses to leave a reward window without spending anything: close, decline or collect,
    /// by the object's name; the window's only button otherwise.
    /// </summary>
    public static Button DecliningButton(Component window)
    {
        var buttons = new List<Button>();
        window.SceneObject.GetComponentsInChildren(buttons);
        buttons.RemoveAll(button => !button.SceneObject.ActiveInHierarchy || !button.Interactable);
        foreach (var name in s_decliningNames)
        {
            var match = buttons.Find(button => button.Name.Contains(name, StringComparison.OrdinalIgnoreCase));
            if (match is not null)
            {
                return match;
            }
        }

        return buttons.Count == 1
            ? buttons[0]
            : throw new InvalidOperationException($"no way out of '{window.Name}': buttons {string.Join(", ", buttons.Select(button => button.Name))}");
    }

    public static string TextAt(Component element, string path)
    {
        var found = element.Transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under '{element.Name}'");
        return (found.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException($"'{path}' has no text")).Value;
    }

    /// <summary>
    /// Draws every stroke of the loaded level's reference solution as the player would: press on the arrow's bow,
    /// drag through the path, lift, and wait for the flight, until the level manager reports the level finished.
    /// </summary>
    public void PlaySolution(int maxFrames)
    {
        var level = Game.CurrentSceneTemplate ?? throw new InvalidOperationException("no level is loaded");
        Assert.True(TryPlaySolution(maxFrames), $"'{level.Name}' was won by its solution");
    }

    /// <summary>Draws the loaded level's reference solution as <see cref="PlaySolution"/> does; false when the level was not won.</summary>
    public bool TryPlaySolution(int maxFrames)
    {
        var level = Game.CurrentSceneTemplate ?? throw new InvalidOperationException("no level is loaded");
        var solution = level.GetComponent<LevelSolution>() ?? throw new InvalidOperationException($"'{level.Name}' has no solution");
        var manager = level.GetComponent<LevelManager>() ?? throw new InvalidOperationException($"'{level.Name}' has no level manager");
        var camera = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var start = Time.FrameCount;
        foreach (var stroke in solution.m_strokes)
        {
            if (manager.FinishConditionDone)
            {
                break;
            }

            LevelSolutionPlayer.QueueSolution(m_input, camera, level, new LevelSolution { m_strokes = [stroke] }, FramesAfterRelease);
            RunUntil(() => m_input.IsFinished, maxFrames, $"the drawing on '{stroke.m_arrow}' was played");
            RunUntil(() => manager.FinishConditionDone || !AnyArrowFlying(manager), maxFrames, "the arrow's flight ended");
        }

        for (var i = maxFrames - (Time.FrameCount - start); i > 0 && !manager.FinishConditionDone; i--)
        {
            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
        }

        return manager.FinishConditionDone;
    }

    /// <summary>
    /// Waits until the camera has finished sliding the level in (to a thousandth of a unit: a camera still gliding
    /// shifts a drawing enough to miss in some levels), so drawings land where they aim; the bonus coins offer
    /// that some level starts bring (it pauses the game) is declined.
    /// </summary>
    public void WaitForTheLevelToSlideIn()
    {
        static bool SlidIn() =>
            Camera.Main?.GetComponent<GameCamera>() is { } camera && Vector3.Distance(camera.Transform.Position, camera.GameplayStartPosition) < 0.001f;

        bool BonusOffered() => UI.RandomBonusCoins is { SceneObject.ActiveInHierarchy: true };

        RunUntil(() => SlidIn() || BonusOffered(), Seconds(8), "the level slid in");
        if (BonusOffered())
        {
            var bonus = UI.RandomBonusCoins!;
            Assert.True(Game.IsPaused(), "the bonus coins offer pauses the game");
            Tap(ButtonAt(bonus, "Panel/NoThanks"));
            RunUntil(() => !BonusOffered() && !Game.IsPaused(), Seconds(2), "the bonus coins offer closed");
            RunUntil(SlidIn, Seconds(8), "the level slid in");
        }
    }

    /// <summary>
    /// Watches a full-screen ad to its end the way the player does (a rewarded one until it pays) and presses its
    /// close button; returns false when no ad was on screen.
    /// </summary>
    public bool WatchAndCloseAd()
    {
        if (Hub.Ads.CurrentAd is null)
        {
            return false;
        }

        var layout = new ServiceOverlayLayout(Runtime.ScreenWidth, Runtime.ScreenHeight);
        RunUntil(() => Hub.Ads.CurrentAd is not { State: FullScreenAdState.Playing }, Seconds(30), "the ad played to its end");
        TapAt(layout.AdCloseButton.Center);
        RunUntil(() => Hub.Ads.CurrentAd is null, Seconds(1), "the ad closed");
        return true;
    }

    /// <summary>Ends the run as the host does: the quit notification (the game saves).</summary>
    public void Quit()
    {
        if (!m_quit)
        {
            m_quit = true;
            Runtime.NotifyQuit();
        }
    }

    private static bool AnyArrowFlying(LevelManager manager)
    {
        foreach (var car in manager.Cars)
        {
            if (car.State == CarState.FollowPathForward)
            {
                return true;
            }
        }

        return false;
    }
}
