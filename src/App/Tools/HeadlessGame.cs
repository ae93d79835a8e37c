using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Hosting;
using Fletch.Services;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// The real game booted in this process without a window, as the bench and soak tools drive it: the same services
/// and scenes as <c>fletch --scene game --headless</c>, the boot scene's fixed wait skipped, and scripted pointer
/// input that callers fill.
/// </summary>
internal sealed class HeadlessGame
{
    /// <summary>Frames allowed for start-up to reach the first interactive frame (60 s of game time).</summary>
    public const int BootFrameLimit = 60 * 60;

    private HeadlessGame(EngineRuntime runtime, ScriptedInput input)
    {
        Runtime = runtime;
        Input = input;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The pointer script the game reads; append steps to press, drag and tap.</summary>
    public ScriptedInput Input { get; private set; }

    public static GameManager? Game => GameManager.Instance;

    /// <summary>The HUD (main menu or in-level HUD) once the game UI is up.</summary>
    public static HUD? Hud => GameManager.Instance?.UIManager?.GetUIElement(HUD.ElementName) as HUD;

    /// <summary>The first interactive frame: the main scene's UI shows the HUD over a loaded level.</summary>
    public static bool IsInteractive => Hud is { } hud && hud.SceneObject.ActiveInHierarchy && GameManager.Instance?.CurrentSceneTemplate is not null;

    /// <summary>
    /// Creates the runtime and services and loads the boot scene. <paramref name="configure"/> runs after the services
    /// are installed and before the first frame (scripted faults, settings). <paramref name="logSink"/> receives the
    /// engine log from the start (creating the runtime resets the log); <paramref name="verboseLog"/> keeps lines the
    /// game's switched-off log would drop. <paramref name="remoteConfig"/> is served as the remote configuration
    /// (as --remote-config does).
    /// </summary>
    public static HeadlessGame Create(
        string dataDirectory,
        int seed = 1,
        TextWriter? error = null,
        Action<ServicesHub>? configure = null,
        string? contentDirectory = null,
        Action<LogLevel, string>? logSink = null,
        bool verboseLog = false,
        string? remoteConfig = null)
    {
        EngineRuntime runtime = EngineRuntime.Create(new EngineOptions
        {
            Seed = seed,
            DataDirectory = dataDirectory,
            ContentDirectory = contentDirectory,
            Headless = true,
        });
        if (logSink is not null)
        {
            Log.Sink = logSink;
        }

        Log.Verbose = verboseLog;
        GameRandom.InitState(seed);
        using var prepareErrors = new StringWriter();
        bool ready = GameLaunch.Prepare(runtime, new RunOptions { Headless = true, Seed = seed, SeedGiven = true, RemoteConfig = remoteConfig }, dataDirectory, prepareErrors);
        (error ?? TextWriter.Null).Write(prepareErrors.ToString());
        if (!ready)
        {
            throw new GameCannotStartException(prepareErrors.ToString().TrimEnd());
        }

        configure?.Invoke(PlatformServices.Hub!);

        var input = new ScriptedInput();
        runtime.Input.Source = input;
        GameLaunch.Start(runtime);
        foreach (SceneObject root in runtime.Scenes.ActiveScene.RootObjects)
        {
            if (root.GetComponent<BootUp>() is { } boot)
            {
                boot.m_delayLoadScene = 0f;
                boot.m_maxSmoothLoadingTime = 0f;
            }
        }

        return new HeadlessGame(runtime, input);
    }

    /// <summary>Runs frames until the condition holds (checked before each frame); false when the limit came first.</summary>
    public bool RunUntil(Func<bool> condition, int frameLimit)
    {
        for (int frame = 0; frame < frameLimit; frame++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.RunFrame(Runtime.Options.HeadlessFrameDelta);
        }

        return condition();
    }

    /// <summary>Runs until the first interactive frame.</summary>
    public bool RunToInteractive() => RunUntil(static () => IsInteractive, BootFrameLimit);

    public void RunFrames(int count) => Runtime.RunFrames(count);

    /// <summary>
    /// Closes every open screen but the HUD (reward windows that open over a new level, say), as a player backing
    /// out of them would. Returns how many were closed.
    /// </summary>
    public static int CloseScreens(string? keep = null)
    {
        if (UIManager.InstanceBase is not { } ui || !EngineObject.IsAlive(ui) || ui.ParentOfElements is not { } parent)
        {
            return 0;
        }

        UIElement? hud = ui.GetUIElement(HUD.ElementName);
        var open = new List<UIElement>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).SceneObject.GetComponent<UIElement>() is { } element && element != hud
                && (keep is null || element != ui.GetUIElement(keep))
                && element.SceneObject.ActiveInHierarchy && !element.IsClosing && element is not UIMessageBox and not UIEmptyElement)
            {
                open.Add(element);
            }
        }

        foreach (UIElement element in open)
        {
            ui.DeactivateUIElement(element);
        }

        return open.Count;
    }

    /// <summary>Drops the steps not yet played and starts a new script (the pointer is released first).</summary>
    public ScriptedInput ResetInput()
    {
        Input = new ScriptedInput();
        Runtime.Input.Source = Input;
        return Input;
    }
}
