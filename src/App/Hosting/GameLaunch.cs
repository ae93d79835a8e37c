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
    public static bool Prepare(EngineRuntime runtime, RunOptions options, string dataDirectory, TextWriter error)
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

        // --level N (1-based): the first level load takes template N - 1 of the active bucket; the save is untouched.
        GameManager.StartSceneTemplateOverride = options.Level is { } level ? level - 1 : -1;
        return true;
    }

    /// <summary>Loads the boot scene; a run with --level goes straight to the main scene, without the boot delay.</summary>
    public static void Start(EngineRuntime runtime) =>
        runtime.Scenes.LoadScene(GameManager.StartSceneTemplateOverride >= 0 ? GameScenes.MainSceneIndex : GameScenes.BootSceneIndex);
}
