using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Services;
using Fletch.Services.Network;
using Fletch.Services.Settings;
using TesselHelpers;

namespace Fletch.Hosting;

/// <summary>
/// Composes the game for a run: the simulated services from the content's service settings (with the command
/// line's --offline, --remote-config and --seed applied), then the game's boot and main scenes.
/// </summary>
internal static class GameLaunch
{
    /// <summary>The name --scene takes for the game itself.</summary>
    public const string SceneName = "game";

    public const string ServiceSettingsFile = "services.json";

    /// <summary>
    /// Installs the services and registers the scenes; problems in the settings file are written and defaults kept.
    /// False, after one line on <paramref name="error"/>, when the run cannot start: a --set the settings refuse (a
    /// wrong argument) or content the game cannot start with (<see cref="GameContentCheck"/>).
    /// </summary>
    /// <param name="output">Where the run says which level --level picked; not said when null.</param>
    public static bool Prepare(EngineRuntime runtime, RunOptions options, string dataDirectory, TextWriter error, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        var content = ContentLocator.Resolve(runtime.Options.ContentDirectory);
        var loaded = ServiceSettingsLoader.Load(Path.Combine(content, ServiceSettingsFile));
        foreach (var problem in loaded.Problems)
        {
            // The loader keeps defaults for what it cannot read, so the game still starts.
            error.WriteLine($"fletch: {problem}");
        }

        var settings = loaded.Settings;
        if (options.Offline)
        {
            settings.Network.Reachability = InternetReachability.NotReachable;
        }

        if (options.RemoteConfig is not null)
        {
            settings.Analytics.RemoteConfigPath = Path.GetFullPath(options.RemoteConfig);
        }

        if (options.SeedGiven)
        {
            settings.Seed = options.Seed;
        }

        var refusedOverrides = ServiceSettingsLoader.ApplyOverrides(settings, options.ServiceOverrides);
        foreach (var refused in refusedOverrides)
        {
            error.WriteLine($"fletch: --set {refused}");
        }

        if (refusedOverrides.Count > 0)
        {
            return false;
        }

        if (GameContentCheck.FindFatalProblem(runtime.Content) is { } fatal)
        {
            error.WriteLine($"fletch: the game cannot start: {fatal}");
            return false;
        }

        // Relative paths in the settings (the remote configuration) start where the content folder is.
        PlatformServices.Install(new ServicesHub(settings, dataDirectory, Path.GetDirectoryName(Path.GetFullPath(content)), appVersion: AppVersion.Number));
        GameScenes.Register();

        // --level N (1-based) or an id: the first level load takes that template of the active bucket; the save is untouched.
        GameManager.StartSceneTemplateOverride = -1;
        if (options.Level is { } level && !ChooseLevel(content, level, output ?? TextWriter.Null, error))
        {
            return false;
        }

        return true;
    }

    /// <summary>Resolves --level against the game data, says which bucket and template it picked, and hands it to the game.</summary>
    private static bool ChooseLevel(string content, string level, TextWriter output, TextWriter error)
    {
        GameManagerData data = GameManagerDataLoader.Load(Path.Combine(content, GameManagerDataLoader.AssetPath), out _, out _);
        // The remote configuration caches its values as "max" + key; a cached hard_bucket picks the bucket from the start.
        const string cachedBucket = "maxhard_bucket";
        int active = Fletch.Engine.Preferences.HasKey(cachedBucket) ? Fletch.Engine.Preferences.GetInt(cachedBucket, data.difficulty_bucket) : data.difficulty_bucket;
        if (Tools.LevelsChoice.Resolve(data, level, active, allowOutsideBuckets: false, out string? problem) is not { } pick)
        {
            if (int.TryParse(level, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int number))
            {
                // A number past the bucket starts at level 1, as the game itself handles it.
                output.WriteLine($"fletch: --level {level}: {problem}; starting at level 1");
                GameManager.StartSceneTemplateOverride = number - 1;
                return true;
            }

            error.WriteLine($"fletch: --level {level}: {problem}");
            return false;
        }

        string note = pick.Bucket == Math.Clamp(active, 0, Math.Max(0, data.m_sceneTemplatesBuckets.Length - 1))
            ? string.Empty
            : $"; the run starts in bucket {active}, so it plays level {pick.Position} of that bucket until the remote key hard_bucket selects bucket {pick.Bucket}";
        output.WriteLine($"fletch: --level {level}: {pick.Describe(string.Empty)}{note}");
        GameManager.StartSceneTemplateOverride = pick.Position - 1;
        return true;
    }

    /// <summary>Loads the boot scene; a run with --level goes straight to the main scene, without the boot delay.</summary>
    public static void Start(EngineRuntime runtime) =>
        runtime.Scenes.LoadScene(GameManager.StartSceneTemplateOverride >= 0 ? GameScenes.MainSceneIndex : GameScenes.BootSceneIndex);
}
