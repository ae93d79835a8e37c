/*
 * Runs the level editor from parsed options to an exit code. Run resolves the content folder, lets
 * TryOpen choose or create the level, loads an optional script and then hands an EditorSession to
 * an EditorHost on a headless or window backend. TryOpen yields the document together with its
 * bucket and zero-based place, which the session takes as its starting point. Checks that can
 * refuse the run come before the session and window exist, so a usage error opens nothing. A
 * scratch data folder is deleted at the end only when the caller named none.
 */
using System.Globalization;
using System.Text.Json;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Raylib.Window;
using Fletch.Hosting;
using Fletch.Scripting;

namespace Fletch.Tools.Editor;

/// <summary>
/// "fletch edit [LEVEL]": opens a level template (an id such as "levels/normal/level_012", or a number of the bucket)
/// or a new level for a bucket in the level editor, in a window, or headless for scripted runs.
/// </summary>
internal static class EditCommand
{
    public static int Run(EditOptions options, AppEnvironment environment)
    {
        var content = ResolveContent(options.ContentDirectory);
        // Tested before GameDataBuckets.Read so that a wrong folder ends with a usage message that
        // names it.
        if (!File.Exists(GameDataBuckets.PathIn(content)))
        {
            environment.Error.WriteLine($"edit: no game data in the content folder '{content}' (give it with --content DIR)");
            return ExitCodes.Usage;
        }

        environment.Out.WriteLine($"edit: content folder {content}");
        var buckets = GameDataBuckets.Read(content);
        // The out values are usable only after true; on false TryOpen has already written the
        // reason, so nothing is added here.
        if (!TryOpen(options, content, buckets, environment.Error, out var document, out var bucket, out var position))
        {
            return ExitCodes.Usage;
        }

        Scenario? scenario = null;
        if (options.Script is not null)
        {
            try
            {
                // Loaded before the window opens, so a malformed script is reported as a usage
                // error without a window appearing.
                scenario = ScenarioLoader.LoadFile(options.Script);
            }
            catch (ScenarioFormatException exception)
            {
                environment.Error.WriteLine($"fletch: {exception.Message}");
                return ExitCodes.Usage;
            }
        }

        // A headless run skips this check, which lets scripted runs work on machines without a
        // display.
        if (!options.Headless && DisplayCheck.FindProblem(environment) is { } problem)
        {
            environment.Error.WriteLine(problem);
            return ExitCodes.NoDisplay;
        }

        var session = new EditorSession(content, document, bucket, position);
        environment.Out.WriteLine(document.IsNew
            ? $"edit: new level {document.Id} for bucket {bucket}, place {position + 1}"
            : $"edit: {document.Id} (bucket {bucket}, place {position + 1})");

        // The Guid gives each run its own folder, so two editors open at once do not share data.
        // The finally block below tests the same option to decide whether the folder may be
        // deleted.
        var dataDirectory = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "fletch-editor-data-" + Guid.NewGuid().ToString("N"));
        var error = environment.Error;
        var settings = new EditorHostSettings
        {
            Headless = options.Headless,
            DataDirectory = dataDirectory,
            ScreenWidth = options.Window?.Width ?? (int)EditorLayout.Width,
            ScreenHeight = options.Window?.Height ?? (int)EditorLayout.Height,
            Verbose = options.Verbose,
            LogSink = options.Verbose ? (level, line) => error.WriteLine($"{level}: {line}") : (_, _) => { },
        };

        using var signals = environment.HandleTerminationSignals ? TerminationSignals.Install() : TerminationSignals.None();
        using var host = new EditorHost(session, settings, environment.Out);
        IPlatformBackend backend;
        try
        {
            // Headless takes the size from the settings, which is the full layout unless
            // options.Window is given. A window instead defaults to half the layout in each
            // direction and takes its aspect from the full layout, so the proportions stay the
            // same.
            backend = options.Headless
                ? new HeadlessBackend(settings.ScreenWidth, settings.ScreenHeight)
                : new RaylibWindowBackend(new WindowSettings
                {
                    Width = options.Window?.Width ?? (int)(EditorLayout.Width / 2),
                    Height = options.Window?.Height ?? (int)(EditorLayout.Height / 2),
                    AspectWidth = (int)EditorLayout.Width,
                    AspectHeight = (int)EditorLayout.Height,
                    Title = "Fletch level editor - " + document.Id,
                    Verbose = options.Verbose,
                });
        }
        catch (Exception exception) when (exception is DllNotFoundException or InvalidOperationException)
        {
            environment.Error.WriteLine($"fletch: {exception.Message}");
            return ExitCodes.Failure;
        }

        // The scratch data folder goes after the window closed: closing it stores the window placement there.
        try
        {
            using (backend)
            {
                ScriptedInput? script = null;
                ScenarioActions? failedActions = null;
                if (scenario is not null)
                {
                    script = new ScriptedInput(scenario.Steps);
                    if (scenario.Coordinates == ScenarioCoordinates.Screen)
                    {
                        // Screen coordinates in the script are already in the backend's pixels, so
                        // the mapper returns them unchanged.
                        script.PositionMapper = static position => position;
                    }

                    // Null tells the scripted actions that no picture can be taken in a headless
                    // run.
                    Func<string, bool>? screenshot = backend.IsHeadless ? null : backend.TrySaveScreenshot;
                    script.ActionHandler = step =>
                    {
                        // Each mode has a runtime of its own: assertions look at the one running now.
                        var actions = new ScenarioActions(scenario.Source, host.Runtime!, screenshot, dataDirectory, environment.Out);
                        actions.Handle(step);
                        // Keeps the first failing step: once failedActions is set, later failures
                        // do not replace it, and its message is the one reported after the run.
                        failedActions ??= actions.Failure is null ? null : actions;
                    };
                }

                int frames;
                try
                {
                    frames = host.Run(backend, script, options.Frames, signals.Token);
                }
                catch (Exception exception) when (exception is not OutOfMemoryException)
                {
                    environment.Error.WriteLine($"fletch: the editor failed: {exception.Message}");
                    return ExitCodes.Failure;
                }

                // Checked ahead of the screenshot and the signal, so a failed script step decides
                // the exit code even when the run was also interrupted.
                if (failedActions?.Failure is { } failure)
                {
                    environment.Error.WriteLine($"fletch: {failure}");
                    return ExitCodes.Failure;
                }

                if (options.Screenshot is not null)
                {
                    if (!backend.TrySaveScreenshot(options.Screenshot))
                    {
                        environment.Error.WriteLine($"fletch: could not write the screenshot {options.Screenshot}.");
                        return ExitCodes.Failure;
                    }

                    environment.Out.WriteLine($"screenshot: {Path.GetFullPath(options.Screenshot)}");
                }

                if (signals.Received is { } signal)
                {
                    // A signal ends host.Run through the token, so control arrives here normally
                    // and the code is chosen now: SIGINT gives Interrupted, any other handled
                    // signal Terminated.
                    return signal == System.Runtime.InteropServices.PosixSignal.SIGINT ? ExitCodes.Interrupted : ExitCodes.Terminated;
                }

                if (session.IsDirty)
                {
                    environment.Out.WriteLine($"edit: {document.Id} has unsaved changes after {frames} frames");
                }

                return ExitCodes.Success;
            }
        }
        finally
        {
            // A folder named by the caller is kept, because its contents are the caller's; only
            // the generated one is removed.
            if (options.DataDirectory is null)
            {
                TryDelete(dataDirectory);
            }
        }
    }

    /// <summary>
    /// The content folder to edit: the one given, else the source folder of the clone the app runs from (so saved
    /// levels land in the repository, not in the build's copy), else the copy next to the app.
    /// </summary>
    public static string ResolveContent(string? given)
    {
        if (!string.IsNullOrWhiteSpace(given))
        {
            return Path.GetFullPath(given);
        }

        // Climbs from the app's folder to the drive root and takes the nearest folder that holds
        // both Fletch.slnx and the content folder. Requiring both keeps a build output folder,
        // which may have only the content copy, from matching.
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Fletch.slnx")) && Directory.Exists(Path.Combine(folder.FullName, ContentLocator.FolderName)))
            {
                return Path.Combine(folder.FullName, ContentLocator.FolderName);
            }
        }

        return ContentLocator.Resolve(null);
    }

    /// <summary>
    /// Handles three forms of options.Level: a number within the bucket, an id whose file exists,
    /// and a new level, named or not. The bucket that comes out may differ from options.Bucket,
    /// since an existing level brings its own.
    /// </summary>
    private static bool TryOpen(EditOptions options, string content, GameDataBuckets buckets, TextWriter error, out LevelDocument document, out int bucket, out int position)
    {
        document = null!;
        bucket = options.Bucket ?? 0;
        position = 0;
        var level = options.Level;
        // NumberStyles.None accepts digits only, so "12" is a place in the bucket while "-3" or "
        // 12" is treated as an id.
        if (level is not null && int.TryParse(level, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            if (bucket >= buckets.Buckets.Count || number < 1 || number > buckets.Buckets[bucket].Count)
            {
                error.WriteLine($"edit: bucket {bucket} has no level {number}");
                return false;
            }

            // Numbers count from 1 and the list from 0: level 12 is entry 11.
            level = buckets.Buckets[bucket][number - 1];
        }

        if (level is not null && File.Exists(Path.Combine(content, level.Replace('/', Path.DirectorySeparatorChar) + ".json")))
        {
            try
            {
                document = LevelDocument.Load(content, level);
            }
            catch (JsonException exception)
            {
                error.WriteLine($"edit: {level}.json is not valid JSON: {exception.Message}");
                return false;
            }

            // The bucket that lists the level wins over options.Bucket. An unlisted file falls
            // back to the bucket of its folder, and to bucket 0 when no bucket uses that folder.
            bucket = buckets.BucketOf(level) is var found and >= 0 ? found : Math.Max(0, buckets.BucketOfFolder(document.Folder));
            var index = bucket < buckets.Buckets.Count ? IndexOf(buckets.Buckets[bucket], level) : -1;
            // IsNew means "not listed in the bucket", not "no file": a level file that exists but
            // is missing from the list is opened with its content, yet gets a place through At
            // like a fresh one.
            document.IsNew = index < 0;
            position = index >= 0 ? index : At(options, buckets, bucket);
            return true;
        }

        // A new level: named by the caller, or the next free name of the bucket's folder.
        if (level is not null && options.Bucket is null && buckets.BucketOfFolder(level[..Math.Max(0, level.LastIndexOf('/'))]) is var folderBucket and >= 0)
        {
            // The folder in the id picks the bucket only when options.Bucket is absent; with both
            // given, a mismatch is refused by the name check below.
            bucket = folderBucket;
        }

        // The code below needs a non-empty bucket: its first level supplies the folder and the
        // starting document, and NextFreeId reads its last id.
        if (bucket < 0 || bucket >= buckets.Buckets.Count || buckets.Buckets[bucket].Count == 0)
        {
            error.WriteLine($"edit: there is no bucket {bucket} with levels to start from");
            return false;
        }

        var starterId = buckets.Buckets[bucket][0];
        var folder = starterId[..starterId.LastIndexOf('/')];
        level ??= NextFreeId(content, folder, buckets.Buckets[bucket]);
        var name = level[(level.LastIndexOf('/') + 1)..];
        // The id must be exactly the bucket's folder plus one file name. With the folder
        // "levels/normal", "levels/normal/test" passes while a bare "test" is refused; names
        // containing ".." are refused too, which keeps the file inside that folder.
        if (level != folder + "/" + name || name.Length == 0 || name.Contains("..", StringComparison.Ordinal))
        {
            var folders = string.Join(", ", buckets.Buckets.Select((ids, i) => ids.Count > 0 ? $"{ids[0][..ids[0].LastIndexOf('/')]} (bucket {i})" : null).OfType<string>());
            error.WriteLine($"edit: a new level of bucket {bucket} is named {folder}/<name>, not '{level}' (the buckets' folders: {folders})");
            return false;
        }

        var templates = new ContentTemplates(content);
        document = LevelDocument.CreateNew(level, LevelDocument.Load(content, starterId), templates);
        position = At(options, buckets, bucket);
        return true;
    }

    /// <summary>
    /// Turns the one-based options.At into an insertion index from 0 to Count, where Count means
    /// after the last level. In a bucket of 28 levels, 3 gives 2, 0 gives 0, and both 99 and no
    /// value give 28.
    /// </summary>
    private static int At(EditOptions options, GameDataBuckets buckets, int bucket) =>
        Math.Clamp((options.At ?? int.MaxValue) - 1, 0, buckets.Buckets[bucket].Count);

    private static int IndexOf(IReadOnlyList<string> ids, string id)
    {
        for (var i = 0; i < ids.Count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The bucket's naming ("level_029", "hard_011") with the next number no file has.</summary>
    private static string NextFreeId(string content, string folder, IReadOnlyList<string> ids)
    {
        // The last id sets the pattern: "level_029" splits into the stem "level_" and three
        // digits. Numbers are padded to at least three digits, so "level_7" would be followed by
        // names such as "level_008".
        var last = ids[^1][(ids[^1].LastIndexOf('/') + 1)..];
        var stem = last.TrimEnd("0123456789".ToCharArray());
        var digits = Math.Max(3, last.Length - stem.Length);
        // Starts one past the bucket's count and tests files on disk rather than the list, so a
        // saved level that is not listed yet is skipped instead of reused. With 28 levels the
        // first try is 029, then 030 if that file exists.
        for (var number = ids.Count + 1; ; number++)
        {
            var id = $"{folder}/{stem}{number.ToString(new string('0', digits), CultureInfo.InvariantCulture)}";
            if (!File.Exists(Path.Combine(content, id.Replace('/', Path.DirectorySeparatorChar) + ".json")))
            {
                return id;
            }
        }
    }

    /// <summary>
    /// Runs inside the finally block, so I/O and access errors are swallowed: a leftover scratch
    /// folder must not replace the exit code already being returned.
    /// </summary>
    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
