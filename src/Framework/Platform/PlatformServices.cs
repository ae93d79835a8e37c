using Fletch.Engine.Hosting;
using Fletch.Services;

namespace TesselHelpers;

/// <summary>
/// Where the framework's wrappers find the outside services of the running app: the simulated SDKs
/// (<see cref="ServicesHub"/>) and the key-value preference store. The app installs them once the engine runtime
/// exists; a new runtime forgets them, so every test starts without services until it installs its own.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => EngineRuntime.RuntimeCreated += static _ => Reset();

    /// <summary>The SDKs of this run; null until installed (the wrappers then stay inactive and log why).</summary>
    public static ServicesHub? Hub { get; private set; }

    /// <summary>The key-value preference store; null until installed (remote values are then not cached).</summary>
    public static IPreferenceStore? Preferences { get; private set; }

    /// <summary>Whether the device reports any internet reachability; false without services.</summary>
    public static bool IsInternetReachable => Hub?.Network.IsReachable ?? false;

    /// <summary>
    /// Makes <paramref name="hub"/> the services of the current runtime and ticks it every frame, after input and
    /// before the components' frame hooks, so every SDK callback arrives on the main thread inside the frame loop.
    /// </summary>
    public static void Install(ServicesHub hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        Hub = hub;
        EngineRuntime.Current.GetOrAddSystem(static () => new ServicesTickSystem());
    }

    public static void InstallPreferences(IPreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        Preferences = preferences;
    }

    /// <summary>Forgets the installed services; part of the engine reset.</summary>
    public static void Reset()
    {
        Hub = null;
        Preferences = null;
    }
}
