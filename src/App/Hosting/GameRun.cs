/*
 * Carries out one run from parsed options to a process exit code. Execute checks the scene name,
 * script and data folder before it creates the runtime, then sets up logging and the random seed,
 * prepares the game and opens a backend, and RunLoop plays the frames. RunLoop wraps that backend
 * in a HostedBackend, whose StartUp callback loads the first scene and attaches the script once
 * the backend is initialised. Log and GameRandom are static state, so each run that gets that far
 * overwrites what an earlier one in the same process set.
 */
using System.Runtime.InteropServices;
using Fletch.Cli;
using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Raylib.Window;
using Fletch.Samples;
using Fletch.Scripting;

namespace Fletch.Hosting;

/// <summary>
/// One run of the game or of a sample scene: creates the runtime, picks the backend (window or headless), loads the
/// scene, plays the script, runs the frames and takes the final screenshot.
/// </summary>
internal static class GameRun
{
    /// <summary>Scene started when no --scene is given; the game (<see cref="GameLaunch.SceneName"/>) once it is playable.</summary>
    public const string DefaultScene = GameLaunch.SceneName;

    public static int Execute(RunOptions options, AppEnvironment environment)
    {
        var sceneName = options.Scene ?? DefaultScene;
        // From here on a null sample stands for the game itself, because the check below turns
        // away any other name the catalog does not know.
        var sample = SampleSceneCatalog.OfApp.Create(sceneName);
        if (sample is null && sceneName != GameLaunch.SceneName)
        {
            environment.Error.WriteLine($"fletch: there is no scene '{sceneName}'.");
            return ExitCodes.Usage;
        }

        Scenario? scenario = null;
        if (options.Script is not null)
        {
            try
            {
                // Loaded before the runtime exists, so a malformed script ends the run as a usage
                // error with no window opened. Other exception types are not caught here.
                scenario = ScenarioLoader.LoadFile(options.Script);
            }
            catch (ScenarioFormatException exception)
            {
                environment.Error.WriteLine($"fletch: {exception.Message}");
                return ExitCodes.Usage;
            }
        }

        var home = ResolveHome(environment.GetVariable);
        var dataDirectory = DataFolder.Resolve(options.DataDirectory, environment.GetVariable, home);
        // Only a folder chosen by default is tested; an explicit --data-dir under the temporary
        // folder is accepted.
        if (options.DataDirectory is null && DataFolder.IsUnderTemporaryFolder(dataDirectory, environment.GetVariable))
        {
            environment.Error.WriteLine($"fletch: the data folder would be {dataDirectory}, under the temporary folder, which the system empties; give one with --data-dir (or set HOME or XDG_DATA_HOME).");
            return ExitCodes.BadDataFolder;
        }

        // Without a window size the runtime and a headless backend get 1080x1920, while
        // CreateWindow passes null and leaves the size to the window backend. With 540x960 both
        // paths get 540 and 960.
        var width = options.Window?.Width ?? ReferenceScreen.Width;
        var height = options.Window?.Height ?? ReferenceScreen.Height;
        var runtime = EngineRuntime.Create(new EngineOptions
        {
            Seed = options.Seed,
            DataDirectory = dataDirectory,
            Headless = options.Headless,
            Offline = options.Offline,
            ScreenWidth = width,
            ScreenHeight = height,
            ContentDirectory = options.ContentDirectory is { } chosen ? Path.GetFullPath(chosen) : null,
        });
        if (ContentFolderNote.Describe(options.ContentDirectory) is { } note)
        {
            environment.Error.WriteLine(note);
        }
        Log.Verbose = options.Verbose;

        // The engine log goes where the run's own messages go (standard error, or a test's writer).
        var errorWriter = environment.Error;
        Log.Sink = (level, line) => errorWriter.WriteLine(level switch
        {
            Fletch.Engine.Diagnostics.LogLevel.Warning => "warning: " + line,
            Fletch.Engine.Diagnostics.LogLevel.Error => "error: " + line,
            _ => line,
        });
        // Seeded before Prepare and before any scene is built, so random draws made there already
        // follow the seed.
        GameRandom.InitState(options.Seed);
        if (sample is null && !GameLaunch.Prepare(runtime, options, dataDirectory, environment.Error, environment.Out))
        {
            return ExitCodes.BadContent;
        }

        // Declared before the backend, so it is disposed after it: the signal handlers stay in
        // place until the window has closed.
        using var signals = environment.HandleTerminationSignals ? TerminationSignals.Install() : TerminationSignals.None();
        IPlatformBackend backend;
        try
        {
            backend = options.Headless ? new HeadlessBackend(width, height) : CreateWindow(options, runtime.Content.RootDirectory);
        }
        catch (Exception exception) when (exception is DllNotFoundException or InvalidOperationException)
        {
            environment.Error.WriteLine($"fletch: {exception.Message}");
            return ExitCodes.Failure;
        }

        // This using closes the backend, since HostedBackend.Dispose does nothing. It must enclose
        // the whole of RunLoop, which still takes the screenshot after the last frame.
        using (backend)
        {
            return RunLoop(options, environment, runtime, backend, sample, scenario, dataDirectory, signals);
        }
    }

    /// <summary>HOME, or the account's home directory from the system when HOME is unset or empty.</summary>
    public static string ResolveHome(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    /// <summary>
    /// The aspect is the reference 1080:1920 whatever size is asked for, so an 800x800 window keeps
    /// the portrait layout.
    /// </summary>
    private static RaylibWindowBackend CreateWindow(RunOptions options, string contentDirectory) => new(new WindowSettings
    {
        IconPath = Path.Combine(contentDirectory, "icons", "fletch-256.png"),
        Width = options.Window?.Width,
        Height = options.Window?.Height,
        Fullscreen = options.Fullscreen,
        AspectWidth = ReferenceScreen.Width,
        AspectHeight = ReferenceScreen.Height,
        Verbose = options.Verbose,
    });

    private static int RunLoop(
        RunOptions options,
        AppEnvironment environment,
        EngineRuntime runtime,
        IPlatformBackend backend,
        ISampleScene? sample,
        Scenario? scenario,
        string dataDirectory,
        TerminationSignals signals)
    {
        if (sample is not null)
        {
            // Index 0 has to match the LoadScene(0) in StartUp. The game's scenes were already
            // registered by GameLaunch.Prepare.
            runtime.Scenes.RegisterScene(0, sample.Name, sample.Build);
        }

        // Cancelled by a signal, a failed script action or a finished script. Only a signal sets
        // signals.Received, which is how the code after the loop tells these endings apart.
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(signals.Token);
        ScriptedInput? script = null;
        ScenarioActions? actions = null;

        // Runs once the backend knows the screen size: the first scene builds and the script's positions are scaled.
        IInputSource? StartUp()
        {
            if (sample is null)
            {
                GameLaunch.Start(runtime);
            }
            else
            {
                runtime.Scenes.LoadScene(0);
            }

            if (options.Verbose)
            {
                environment.Out.WriteLine($"fletch: running '{sample?.Name ?? GameLaunch.SceneName}' {(backend.IsHeadless ? "headless" : "in a window")} on a {runtime.ScreenWidth}x{runtime.ScreenHeight} screen, data in {dataDirectory}");
            }

            if (scenario is null)
            {
                // Null leaves input with the backend's own devices; a returned script replaces
                // them.
                return null;
            }

            script = scenario.ToScriptedInput(runtime);
            actions = new ScenarioActions(scenario.Source, runtime, backend.IsHeadless ? null : backend.TrySaveScreenshot, dataDirectory, environment.Out);
            script.ActionHandler = actions.Handle;
            script.ConditionHandler = actions.Holds;
            actions.Failed += stop.Cancel;
            // With a frame count the script's end does not stop the run: given 300 frames and a
            // script done at frame 120, the loop carries on towards 300.
            if (options.Frames == 0)
            {
                // The frame in which the last step played still runs; then the run ends.
                script.Finished += stop.Cancel;
            }

            return script;
        }

        int frames;
        try
        {
            // Run calls StartUp through HostedBackend.Initialize, so script and actions are
            // assigned only during this call. An exception thrown while the first scene builds
            // therefore also lands in the catch below.
            frames = EngineHost.Run(runtime, new HostedBackend(backend, StartUp), options.Frames, stop.Token);
        }
        catch (Exception exception)
        {
            environment.Error.WriteLine($"fletch: the run failed: {exception.Message}");
            return ExitCodes.Failure;
        }

        var failure = actions?.Failure;

        // The window is still open here: the last frame is drawn once more and read back.
        var screenshotWritten = options.Screenshot is not null && signals.Received is null && failure is null && backend.TrySaveScreenshot(options.Screenshot);

        // Tested before the script's state, so a run interrupted halfway through its script
        // reports the signal and not the undone steps.
        if (signals.Received is { } signal)
        {
            environment.Error.WriteLine($"fletch: stopped by {signal} after {frames} frames.");
            return signal == PosixSignal.SIGINT ? ExitCodes.Interrupted : ExitCodes.Terminated;
        }

        if (failure is not null)
        {
            environment.Error.WriteLine($"fletch: {failure}");
            return ExitCodes.Failure;
        }

        // Reached when the frame count ran out or the window was closed before the last step. The
        // scenario is non-null because script is only created from one. A screenshot may already
        // be on disk here, but its path is not printed.
        if (script is { IsFinished: false })
        {
            var next = script.CurrentStepIndex;
            environment.Error.WriteLine($"fletch: {scenario!.Source}: the run ended after {frames} frames with {scenario.FileStepsFrom(next)} script steps not done (next: {scenario.DescribeStep(next)}).");
            return ExitCodes.Failure;
        }

        if (options.Screenshot is not null)
        {
            // Signals and failures have returned by now, so false can only mean that the backend
            // did not save the image.
            if (!screenshotWritten)
            {
                environment.Error.WriteLine($"fletch: could not write the screenshot {options.Screenshot}.");
                return ExitCodes.Failure;
            }

            environment.Out.WriteLine($"screenshot: {Path.GetFullPath(options.Screenshot)}");
        }

        if (options.Verbose)
        {
            environment.Out.WriteLine($"fletch: {frames} frames of '{sample?.Name ?? GameLaunch.SceneName}'.");
        }

        return ExitCodes.Success;
    }
}
