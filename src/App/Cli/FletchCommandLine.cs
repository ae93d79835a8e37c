/*
 * Turns the arguments of fletch into one call to the code that does the work, and turns its result
 * into the process exit code. Run has Build assemble a tree of commands, options and validators,
 * parses the arguments against it, and then either reports the parse errors or invokes the action
 * of the command that was named. Validators run during parsing, so a bad value stops the program
 * before an action starts. An action reads its values back through the same option objects that
 * were added to its command, so these objects are captured by the lambdas. The AppEnvironment
 * passed in supplies the output streams and is what the display check looks at.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using Fletch.Hosting;
using Fletch.Samples;
using Fletch.Tools;

namespace Fletch.Cli;

/// <summary>
/// The fletch command line: options of a run (window or headless) on the root command, tools as subcommands.
/// Parse errors print a message and exit with <see cref="ExitCodes.Usage"/>.
/// </summary>
internal static class FletchCommandLine
{
    /// <summary>
    /// Returns the exit code and does not end the process, so a caller can run the app in-process
    /// with its own writers. Errors found while parsing end here with ExitCodes.Usage; otherwise
    /// the code is what the chosen command's action returns.
    /// </summary>
    public static int Run(string[] args, AppEnvironment environment)
    {
        var root = Build(environment);
        var parse = root.Parse(args);
        // Parse does not throw on bad input; it selects a ParseErrorAction instead. Catching that
        // here keeps the library's own error output away and replaces the library's exit code with
        // ExitCodes.Usage.
        if (parse.Action is ParseErrorAction)
        {
            // One command line can hold several mistakes, and they are printed together. With
            // --frames 0 and --screenshot a.jpg, both validators add an error and the user sees
            // two lines before the hint.
            foreach (var error in parse.Errors)
            {
                environment.Error.WriteLine($"fletch: {error.Message}");
            }

            environment.Error.WriteLine("Try 'fletch --help' for the options.");
            return ExitCodes.Usage;
        }

        // Passing the environment's writers matters for output that the library or an action
        // writes through the configuration: help text and PrintVersionAction go to these streams,
        // not straight to the console.
        return parse.Invoke(new InvocationConfiguration
        {
            Output = environment.Out,
            Error = environment.Error,
            // Signals are handled by the run itself, so that the quit notification goes out.
            ProcessTerminationTimeout = null,
        });
    }

    /// <summary>
    /// Only builds the tree; nothing runs until the result is parsed and invoked. The root command
    /// carries the options of a game run, while the subcommands from AddTools declare their own
    /// options, even where the names match (--headless, --frames, --content). A change to a root
    /// option therefore does not reach the tool option of the same name.
    /// </summary>
    public static RootCommand Build(AppEnvironment environment)
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window: virtual time (1/60 s per frame), nothing drawn, no display needed." };
        var frames = new Option<int>("--frames") { Description = "Run N frames, then quit (default: until the window closes or the script ends).", HelpName = "N" };
        // Zero is refused because it already has a meaning further on: when --frames is absent the
        // value read is 0, which RunOptions.Frames defines as running without a frame limit.
        frames.Validators.Add(result => RequireAtLeast(result, 1));
        // The default comes from a factory, so parsing yields a result for --seed even when it was
        // not typed. The action below tells the two cases apart by that result's Implicit flag.
        var seed = new Option<int>("--seed") { Description = "Seed of the random source.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for saves, preferences and logs (default $XDG_DATA_HOME/fletch).", HelpName = "DIR" };
        // The nullable type keeps "not given" apart from a real size: without the option the value
        // stays null, and the choice of size is left to the run. ParseWindowSize converts the
        // text, since the parser has no built-in conversion for WindowSize.
        var window = new Option<WindowSize?>("--window")
        {
            Description = $"Window size in pixels (default {Engine.Raylib.Window.WindowSettings.DefaultWidth}x{Engine.Raylib.Window.WindowSettings.DefaultHeight}, shrunk to fit the monitor).",
            HelpName = "WxH",
            CustomParser = ParseWindowSize,
        };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Fill the monitor (the game keeps its portrait shape)." };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame as a PNG when the run ends (after --frames); needs a window.", HelpName = "FILE" };
        // Only the file name is checked, without regard to case: shot.PNG passes and shot.jpg is
        // refused. Whether the file can be written shows only when the run ends.
        screenshot.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } path && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            {
                result.AddError($"--screenshot writes PNG files; '{path}' does not end in .png.");
            }
        });
        var script = new Option<string>("--script") { Description = "Play a scenario (JSON): pointer steps, waits, screenshots, assertions. See README.md.", HelpName = "FILE" };
        script.Validators.Add(result => RequireExistingFile(result));
        var scene = new Option<string>("--scene")
        {
            Description = $"Start a scene: {GameLaunch.SceneName} (the game, boot then main scene) or a sample: {string.Join(", ", SampleSceneCatalog.OfApp.Names)} (default {GameRun.DefaultScene}).",
            HelpName = "NAME",
        };
        scene.Validators.Add(RequireKnownScene);
        var level = new Option<string>("--level") { Description = "Start the game directly in a level with the in-level HUD: template N (1-based) of the active bucket, or a template id (levels/normal/level_012).", HelpName = "N|ID" };
        // The option is text because it takes a number or a template id. RequireAtLeast judges
        // only text that parses as an integer, so 0 is refused, 3 passes, and
        // levels/normal/level_012 passes untouched for the game to resolve.
        level.Validators.Add(result => RequireAtLeast(result, 1));
        var content = new Option<string>("--content") { Description = "The content folder to read (default: the one beside the executable).", HelpName = "DIR" };
        var offline = new Option<bool>("--offline") { Description = "Behave as if the internet were unreachable." };
        var remoteConfig = new Option<string>("--remote-config") { Description = "Remote configuration file served to the analytics service (JSON).", HelpName = "FILE" };
        remoteConfig.Validators.Add(result => RequireExistingFile(result));
        // With AllowMultipleArgumentsPerToken off, one --set takes one value. Two overrides need
        // the option twice: --set a=1 --set b=2. The PATH=VALUE form is not checked here; the
        // strings go on as typed.
        var serviceOverrides = new Option<string[]>("--set")
        {
            Description = "Override a setting of content/services.json, e.g. --set ads.sdkKey= or --set ads.loadFailureRate=0.5 (repeatable).",
            HelpName = "PATH=VALUE",
            AllowMultipleArgumentsPerToken = false,
        };
        var verbose = new Option<bool>("--verbose") { Description = "Keep the engine log on and print run details." };

        var root = new RootCommand("Fletch: draw the arrow's path, hit the targets of its colour. Plays in a window; --headless runs without one.")
        {
            headless, frames, seed, dataDir, window, fullscreen, screenshot, script, scene, level, content, offline, remoteConfig, serviceOverrides, verbose,
        };

        // RootCommand brings its own version option. Replacing the action on that option keeps its
        // name and help entry but prints the commit and runtime as well; adding a second --version
        // would clash with the one already there.
        foreach (var version in root.Options.OfType<VersionOption>())
        {
            version.Action = new PrintVersionAction();
        }

        // Rules that involve two options sit on the command, because an option's validator is
        // about its own value. Options that were not typed read as false or null here, so a rule
        // fires only when both sides were really given.
        root.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null)
            {
                result.AddError("--screenshot needs a window; drop --headless (without a display, run under xvfb-run -a).");
            }

            // Naming the game's own scene next to --level is allowed, as is leaving --scene out;
            // only another scene conflicts. So --level 3 passes alone, and --level 3 with a sample
            // scene is refused with that scene's name in the message.
            if (result.GetValue(level) is not null && result.GetValue(scene) is { } named && named != GameLaunch.SceneName)
            {
                result.AddError($"--level starts the game in a level; it cannot be combined with --scene {named}.");
            }

            if (result.GetValue(headless) && result.GetValue(fullscreen))
            {
                result.AddError("--fullscreen needs a window; it cannot be combined with --headless.");
            }
        });

        // Giving the root an action is what lets fletch start the game without a subcommand. The
        // action runs only after the validators have passed, so it does not repeat their checks.
        root.SetAction(parse =>
        {
            // Copies the parsed values into a plain record, so the run does not depend on the
            // parser. SeedGiven needs the option's result and not its value: --seed 1 and no
            // --seed both give Seed 1, but only the first has Implicit false.
            var options = new RunOptions
            {
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                SeedGiven = parse.GetResult(seed) is { Implicit: false },
                DataDirectory = parse.GetValue(dataDir),
                Window = parse.GetValue(window),
                Fullscreen = parse.GetValue(fullscreen),
                Screenshot = parse.GetValue(screenshot),
                Script = parse.GetValue(script),
                Scene = parse.GetValue(scene),
                Level = parse.GetValue(level),
                ContentDirectory = parse.GetValue(content),
                Offline = parse.GetValue(offline),
                RemoteConfig = parse.GetValue(remoteConfig),
                ServiceOverrides = parse.GetValue(serviceOverrides) ?? [],
                Verbose = parse.GetValue(verbose),
            };

            // The display is looked for only when a window is wanted, so a headless run works on a
            // machine without one. Checking before GameRun.Execute gives a missing display its own
            // message and exit code.
            if (!options.Headless && DisplayCheck.FindProblem(environment) is { } problem)
            {
                environment.Error.WriteLine(problem);
                return ExitCodes.NoDisplay;
            }

            return GameRun.Execute(options, environment);
        });

        AddTools(root, environment);
        return root;
    }

    /// <summary>Tool subcommands. Each tool adds its command here.</summary>
    private static void AddTools(RootCommand root, AppEnvironment environment)
    {
        // An argument without an explicit arity is required for a plain string, so leaving FILE
        // out is a parse error and the action can rely on a value being present; that is what the
        // null-forgiving mark in it stands on.
        var saveFile = new Argument<string>("FILE") { Description = "The save file (savedata.dat in the data folder)." };
        var show = new Command("show", "Print the player record of a save file as JSON; the file is only read.") { saveFile };
        show.SetAction(parse => SaveShowCommand.Run(parse.GetValue(saveFile)!, environment.Out, environment.Error));
        // The save command has no action of its own. Typed without show it is a parse error, which
        // Run reports with ExitCodes.Usage.
        root.Add(new Command("save", "Inspect save files.") { show });

        root.Add(BuildLevels(environment));
        root.Add(BuildBench(environment));
        root.Add(BuildEdit(environment));
        root.Add(BuildSoak(environment));
        root.Add(BuildSounds(environment));
    }

    /// <summary>
    /// Builds the four level tools. The local functions make a new option object per call, so that
    /// limits and wording stay the same across the tools while each tool has its own object. An
    /// action must read the objects added to its own command: asking for probeBucket in verify
    /// would give null, not the number typed.
    /// </summary>
    private static Command BuildLevels(AppEnvironment environment)
    {
        Option<int?> Bucket()
        {
            var bucket = new Option<int?>("--bucket") { Description = "Only this bucket (0-based, as the remote key hard_bucket counts).", HelpName = "N" };
            // Buckets count from 0 while level positions count from 1, hence the different
            // minimums in these two helpers. The int? type leaves null for "no filter", which a
            // plain int could not tell from bucket 0.
            bucket.Validators.Add(result => RequireAtLeast(result, 0));
            return bucket;
        }

        Option<int?> Level()
        {
            var level = new Option<int?>("--level") { Description = "Only the template at this position of each bucket (1-based).", HelpName = "N" };
            level.Validators.Add(result => RequireAtLeast(result, 1));
            return level;
        }

        Option<string> Content() => new("--content") { Description = "The content folder to read (default: the one beside the executable).", HelpName = "DIR" };

        Option<int?> verifyBucket = Bucket();
        Option<int?> verifyLevel = Level();
        Option<string> verifyContent = Content();
        var speed = new Option<string>("--speed")
        {
            Description = $"Replay at this finger speed only: {string.Join(", ", FingerSpeedNames())} (default: all three).",
            HelpName = "NAME",
        };
        // Uses the same FingerSpeed.Parse as the action below, so a name accepted here is also
        // understood there. The error lists the known names from FingerSpeed.All, and so does the
        // help, so a new speed appears in both.
        speed.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<string?>() is { } name && Assets.Scripts.Game.FingerSpeed.Parse(name) is null)
            {
                result.AddError($"--speed: there is no finger speed '{name}'; known: {string.Join(", ", FingerSpeedNames())}.");
            }
        });
        var explain = new Option<bool>("--explain") { Description = "Under every level, what each drawing left: enemies still standing, where each arrow ended and what it hit, ropes cut, obstacles moved or destroyed, coins and keys taken (failed levels always show it)." };
        var skipChecks = new Option<bool>("--skip-checks") { Description = "Replay only, without the content checks of the game data and each level." };
        var verify = new Command("verify", "Check every level's content, then replay its reference solution headless at slow, normal and fast finger speeds; one line per level, then 'N passed, M failed'. Exit code 1 when any fails.")
        {
            verifyBucket, verifyLevel, speed, explain, skipChecks, verifyContent,
        };
        // A recognised speed becomes a list of one. A null from Parse becomes an empty list, which
        // stands for the default the help describes, not for "replay nothing"; unknown names were
        // already refused by the validator.
        verify.SetAction(parse => LevelsVerifyCommand.Run(
            new LevelsVerifyOptions
            {
                Bucket = parse.GetValue(verifyBucket),
                Level = parse.GetValue(verifyLevel),
                Speeds = Assets.Scripts.Game.FingerSpeed.Parse(parse.GetValue(speed)) is { } one ? [one] : [],
                Explain = parse.GetValue(explain),
                SkipChecks = parse.GetValue(skipChecks),
                ContentDirectory = parse.GetValue(verifyContent),
            },
            environment.Out,
            environment.Error));

        Option<int?> probeBucket = Bucket();
        Option<int?> probeLevel = Level();
        Option<string> probeContent = Content();
        var all = new Option<bool>("--all") { Description = "List every winning attempt of a level, not only the first." };
        var probe = new Command("probe", "Try what a player tries first (straight shots, lines through the targets, their combinations, single drawings of the solution) and report every level that falls to one it was not designed for. Exit code 1 when any does.")
        {
            probeBucket, probeLevel, all, probeContent,
        };
        // The values are passed by position, and bucket and level are both int?, so swapping them
        // would still compile. The same care is needed for the two flags in the sheet action.
        probe.SetAction(parse => LevelsProbeCommand.Run(
            parse.GetValue(probeBucket), parse.GetValue(probeLevel), parse.GetValue(all), environment.Out, environment.Error, parse.GetValue(probeContent)));

        Option<string> auditContent = Content();
        var audit = new Command("audit", "Check the content without playing it: bucket grouping and icons, game data keys, every level's hint path, camera shake, particles, tags, colours, footing, placement clear of the HUD, and the screens' references. Exit code 1 when anything is found.")
        {
            auditContent,
        };
        audit.SetAction(parse => LevelsAuditCommand.Run(parse.GetValue(auditContent), environment.Out, environment.Error));

        var sheetFile = new Argument<string>("OUT") { Description = "The PNG file to write." };
        Option<int?> sheetBucket = Bucket();
        Option<int?> sheetLevel = Level();
        var sheetHud = new Option<bool>("--hud") { Description = "Shade the HUD's areas over each frame; what stays free is the safe play area." };
        Option<string> sheetContent = Content();
        var noProbe = new Option<bool>("--no-probe") { Description = "Leave out the probe's verdicts (faster)." };
        var sheet = new Command("sheet", "A contact sheet (PNG) of every level's first frame, labelled with its id, title, top level and the probe's verdict. Needs a display (xvfb-run -a).")
        {
            sheetFile, sheetBucket, sheetLevel, sheetHud, noProbe, sheetContent,
        };
        // Drawing the sheet needs a display even though it only produces a file, so the check
        // comes first and returns ExitCodes.NoDisplay before any work is done. The other level
        // tools have no such check.
        sheet.SetAction(parse =>
        {
            if (DisplayCheck.FindProblem(environment) is { } problem)
            {
                environment.Error.WriteLine(problem);
                return ExitCodes.NoDisplay;
            }

            // The option is negative but the parameter is positive, so the flag is inverted:
            // without --no-probe the value passed is true and the verdicts are included.
            return LevelsSheetCommand.Run(parse.GetValue(sheetFile)!, parse.GetValue(sheetBucket), parse.GetValue(sheetLevel), !parse.GetValue(noProbe), parse.GetValue(sheetHud), parse.GetValue(sheetContent), environment.Out, environment.Error);
        });

        return new Command("levels", "Level tools.") { verify, probe, audit, sheet };
    }

    private static IEnumerable<string> FingerSpeedNames() => Assets.Scripts.Game.FingerSpeed.All.Select(static speed => speed.Name);

    private static Command BuildEdit(AppEnvironment environment)
    {
        // ZeroOrOne makes the argument optional. Omitted, it reads as null, which the editor takes
        // as a request for a new level.
        var level = new Argument<string?>("LEVEL") { Description = "A level template id (levels/normal/level_012) or number of the bucket; a new id or none starts a new level.", Arity = ArgumentArity.ZeroOrOne };
        var bucket = new Option<int?>("--bucket") { Description = "The bucket of a new level or of a level number (0-based; default 0).", HelpName = "N" };
        bucket.Validators.Add(result => RequireAtLeast(result, 0));
        var at = new Option<int?>("--at") { Description = "Where a new level goes in its bucket (1-based; default the end).", HelpName = "N" };
        at.Validators.Add(result => RequireAtLeast(result, 1));
        var content = new Option<string>("--content") { Description = "The content folder to edit (default: the clone's content folder, else the one next to the app).", HelpName = "DIR" };
        var dataDir = new Option<string>("--data-dir") { Description = "Data folder of the editor's play runs (default: a temporary folder).", HelpName = "DIR" };
        var headless = new Option<bool>("--headless") { Description = "No window (for scripted runs)." };
        var frames = new Option<int>("--frames") { Description = "Run N frames, then quit.", HelpName = "N" };
        frames.Validators.Add(result => RequireAtLeast(result, 1));
        var script = new Option<string>("--script") { Description = "Drive the editor with a scenario script (positions on the editor's 2160x1920 reference screen).", HelpName = "FILE" };
        script.Validators.Add(result => RequireExistingFile(result));
        var window = new Option<WindowSize?>("--window") { Description = "Window size in pixels (default 1080x960).", HelpName = "WxH", CustomParser = ParseWindowSize };
        var screenshot = new Option<string>("--screenshot") { Description = "Write the last frame as a PNG when the editor closes; needs a window.", HelpName = "FILE" };
        var verbose = new Option<bool>("--verbose") { Description = "Show the engine log." };
        var edit = new Command("edit", "The level editor: place, move, rotate and scale building blocks, play the level, record and verify its solution, save it into its bucket.")
        {
            level, bucket, at, content, dataDir, headless, frames, script, window, screenshot, verbose,
        };
        // Repeats the root's rule because this command has its own --headless and --screenshot
        // objects; the validator on the root reads different ones.
        edit.Validators.Add(result =>
        {
            if (result.GetValue(headless) && result.GetValue(screenshot) is not null)
            {
                result.AddError("--screenshot needs a window; drop --headless (without a display, run under xvfb-run -a).");
            }
        });
        // Receives the whole environment, where most tools get only the two writers. Options that
        // were not typed arrive as null, false or 0, and 0 frames can only mean that --frames was
        // absent, since the validator refuses it.
        edit.SetAction(parse => Tools.Editor.EditCommand.Run(new Tools.Editor.EditOptions
        {
            Level = parse.GetValue(level),
            Bucket = parse.GetValue(bucket),
            At = parse.GetValue(at),
            ContentDirectory = parse.GetValue(content),
            DataDirectory = parse.GetValue(dataDir),
            Headless = parse.GetValue(headless),
            Frames = parse.GetValue(frames),
            Script = parse.GetValue(script),
            Window = parse.GetValue(window),
            Screenshot = parse.GetValue(screenshot),
            Verbose = parse.GetValue(verbose),
        }, environment));
        return edit;
    }

    private static Command BuildSounds(AppEnvironment environment)
    {
        var directory = new Argument<string>("DIR") { Description = "The folder to write the WAV files into (made if missing)." };
        Option<string> renderContent = SoundsContent();
        var render = new Command("render", "Write every sound of the sound table (effects and music loops) as a WAV file at the mixer's rate, times the table's volume, as the game plays it.")
        {
            directory, renderContent,
        };
        render.SetAction(parse => SoundsCommand.Render(parse.GetValue(directory)!, parse.GetValue(renderContent), environment.Out, environment.Error));

        Option<string> reportContent = SoundsContent();
        var report = new Command("report", "Measure every sound of the sound table at the table's volume: peak, momentary-max loudness (BS.1770), DC, length, energy off the harmonic series; flag what breaks the mix rules. Exit code 1 when any does.")
        {
            reportContent,
        };
        report.SetAction(parse => SoundsCommand.Report(parse.GetValue(reportContent), environment.Out, environment.Error));
        return new Command("sounds", "Sound tools.") { render, report };

        static Option<string> SoundsContent() => new("--content") { Description = "The content folder to read (default: the one beside the executable).", HelpName = "DIR" };
    }

    /// <summary>
    /// One command with two modes: the hidden --startup-probe goes to BenchStartup.Probe, anything
    /// else to BenchCommand.Run. In probe mode --quick has no effect, because only the data folder
    /// is passed on.
    /// </summary>
    private static Command BuildBench(AppEnvironment environment)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Scratch folder for the runs' saves (default: the temporary folder).", HelpName = "DIR" };
        var quick = new Option<bool>("--quick") { Description = "Fewer samples and one start-up launch: rougher figures in a few seconds." };
        var probe = new Option<bool>("--startup-probe") { Hidden = true };
        var bench = new Command("bench", "Measure frame cost, allocation, physics, event bus, save and start-up figures, one line each with its goal.") { dataDir, quick, probe };
        // Without --data-dir the probe gets a folder name with a new GUID under the temporary
        // folder, so two probes do not share saves. The bench itself receives null in that case
        // and settles the folder on its own.
        bench.SetAction(parse => parse.GetValue(probe)
            ? BenchStartup.Probe(parse.GetValue(dataDir) ?? Path.Combine(Path.GetTempPath(), "fletch-startup-" + Guid.NewGuid().ToString("N")), environment.Out, environment.Error)
            : BenchCommand.Run(parse.GetValue(dataDir), parse.GetValue(quick), environment.Out, environment.Error));
        return bench;
    }

    /// <summary>
    /// One command covers two kinds of soak, headless by frames or in a window by minutes. Both
    /// sets of options are always parsed and handed over together in SoakOptions, whose Window flag
    /// says which kind is wanted.
    /// </summary>
    private static Command BuildSoak(AppEnvironment environment)
    {
        var frames = new Option<int>("--frames") { Description = "Frames to play (default 36000, ten minutes of game time).", HelpName = "N", DefaultValueFactory = _ => SoakCommand.DefaultFrames };
        frames.Validators.Add(result => RequireAtLeast(result, 1));
        var seed = new Option<int>("--seed") { Description = "Seed of the random presses, drags and taps.", HelpName = "N", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string>("--data-dir") { Description = "Scratch folder for the run's save (default: the temporary folder).", HelpName = "DIR" };
        var perLevel = new Option<int>("--frames-per-level") { Description = $"Frames each level is played before the next loads (default {SoakOptions.DefaultFramesPerLevel}).", HelpName = "N", DefaultValueFactory = _ => SoakOptions.DefaultFramesPerLevel };
        perLevel.Validators.Add(result => RequireAtLeast(result, 1));
        var soakContent = new Option<string>("--content") { Description = "The content folder to play (default: the one beside the executable).", HelpName = "DIR" };
        var inWindow = new Option<bool>("--window") { Description = "Play in a real window for --minutes instead of --frames; the verdict adds the trend of the resident memory after warm-up." };
        // The help rounds the default to whole minutes, while the value used is the exact
        // TotalMinutes. Both come from SoakOptions.DefaultDuration, so changing that constant
        // place updates them together.
        var minutes = new Option<double>("--minutes") { Description = $"How long a window soak plays (default {SoakOptions.DefaultDuration.TotalMinutes:0}).", HelpName = "M", DefaultValueFactory = _ => SoakOptions.DefaultDuration.TotalMinutes };
        minutes.Validators.Add(result => RequirePositive(result));
        var warmUp = new Option<double?>("--warm-up") { Description = "Minutes of a window soak not judged (default 5, or a quarter of a shorter run; never before every level was loaded once).", HelpName = "M" };
        // Zero is allowed here, unlike for --minutes, because a run can sensibly have no warm-up.
        // It differs from leaving the option out: 0 becomes TimeSpan.Zero, absent stays null and
        // leaves the default to the soak.
        warmUp.Validators.Add(result => RequirePositive(result, allowZero: true));
        var rounds = new Option<int?>("--rounds") { Description = "End after this many rounds over every level, before the frames or minutes run out.", HelpName = "N" };
        rounds.Validators.Add(result => RequireAtLeast(result, 1));
        var soakScreenshot = new Option<string>("--screenshot") { Description = "Write the window soak's last frame as a PNG.", HelpName = "FILE" };
        var memoryLog = new Option<string>("--memory-log") { Description = "Write the window soak's memory samples (one a second) to a CSV file.", HelpName = "FILE" };
        var plantLeak = new Option<int>("--plant-native-leak") { Hidden = true };
        var soak = new Command("soak", "Play every level of both buckets with random input (headless, or in a window with --window); report exceptions, live objects after each level load and memory.") { frames, seed, dataDir, perLevel, soakContent, inWindow, minutes, warmUp, rounds, soakScreenshot, memoryLog, plantLeak };
        soak.SetAction(parse =>
        {
            bool window = parse.GetValue(inWindow);
            // Here --window is a flag, not a size as on the root. Only a window soak needs a
            // display; a headless one skips the check and goes straight to SoakCommand.Run.
            if (window && DisplayCheck.FindProblem(environment) is { } problem)
            {
                environment.Error.WriteLine(problem);
                return ExitCodes.NoDisplay;
            }

            double? warm = parse.GetValue(warmUp);
            return SoakCommand.Run(new SoakOptions
            {
                Frames = parse.GetValue(frames),
                Seed = parse.GetValue(seed),
                DataDirectory = parse.GetValue(dataDir),
                FramesPerLevel = parse.GetValue(perLevel),
                ContentDirectory = parse.GetValue(soakContent),
                Window = window,
                Duration = TimeSpan.FromMinutes(parse.GetValue(minutes)),
                WarmUp = warm is { } w ? TimeSpan.FromMinutes(w) : null,
                Rounds = parse.GetValue(rounds),
                Screenshot = parse.GetValue(soakScreenshot),
                MemoryLog = parse.GetValue(memoryLog),
                PlantedNativeBytesPerFrame = parse.GetValue(plantLeak),
            }, environment.Out, environment.Error);
        });
        return soak;
    }

    /// <summary>
    /// Called by the parser for --window on the root and on edit. AddError is what makes the parse
    /// fail; returning null alone would look the same as an option that was not given. It relies on
    /// WindowSize.TryParse setting a message whenever it returns null.
    /// </summary>
    private static WindowSize? ParseWindowSize(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        var size = WindowSize.TryParse(text, out var error);
        if (size is null)
        {
            result.AddError(error!);
        }

        return size;
    }

    /// <summary>
    /// Reads the raw token, not the converted value, so it serves int, int? and string options
    /// alike. A default has no token and is therefore not tested. The message uses the option's
    /// name as typed: --frames 0 gives "--frames must be at least 1, not 0."
    /// </summary>
    private static void RequireAtLeast(OptionResult result, int minimum)
    {
        // Text that is no number at all is reported by the parser itself.
        if (result.Tokens.Count == 1 && int.TryParse(result.Tokens[0].Value, out var number) && number < minimum)
        {
            result.AddError($"{result.IdentifierToken?.Value ?? "the option"} must be at least {minimum}, not {number}.");
        }
    }

    /// <summary>A finite number above zero (or zero, when allowed); NaN and infinities are refused too.</summary>
    private static void RequirePositive(OptionResult result, bool allowZero = false)
    {
        // Parsing with the invariant culture makes 0.5 mean a half on any system. NaN needs the
        // IsFinite test, since its comparisons are all false. The upper limit is 7 * 24 * 60 =
        // 10080 minutes, itself accepted, which also keeps the later TimeSpan.FromMinutes far from
        // overflow.
        if (result.Tokens.Count == 1 && double.TryParse(result.Tokens[0].Value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var number)
            && (!double.IsFinite(number) || number < 0 || (number == 0 && !allowZero) || number > 7 * 24 * 60))
        {
            result.AddError($"{result.IdentifierToken?.Value ?? "the option"} must be a number of minutes {(allowZero ? "from 0" : "above 0")} up to a week, not {result.Tokens[0].Value}.");
        }
    }

    /// <summary>
    /// Reports a mistyped path as a usage error before anything starts. File.Exists is false for a
    /// folder too, so a folder gets the same message. Relative paths are resolved against the
    /// current directory, and the contents are not looked at.
    /// </summary>
    private static void RequireExistingFile(OptionResult result)
    {
        if (result.GetValueOrDefault<string?>() is { } path && !File.Exists(path))
        {
            result.AddError($"{result.IdentifierToken?.Value}: the file '{path}' does not exist.");
        }
    }

    private static void RequireKnownScene(OptionResult result)
    {
        var name = result.GetValueOrDefault<string?>();
        // The game's scene is compared separately because the catalog covers the samples, and the
        // message joins both sources the same way. A null name passes, leaving the default scene
        // to the run.
        if (name is not null && name != GameLaunch.SceneName && !SampleSceneCatalog.OfApp.Contains(name))
        {
            result.AddError($"there is no scene '{name}'; known scenes: {GameLaunch.SceneName}, {string.Join(", ", SampleSceneCatalog.OfApp.Names)}.");
        }
    }
}
