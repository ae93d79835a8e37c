using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;
using Fletch.Services;

namespace TesselHelpers;

/// <summary>
/// Where the framework's wrappers find the outside services of the running app, the simulated SDKs
/// (<see cref="ServicesHub"/>). The app installs them once the engine runtime exists; a new runtime forgets them,
/// so every test starts without services until it installs its own.
/// </summary>
public static class PlatformServices
{
    static PlatformServices() => EngineRuntime.RuntimeCreated += static _ => Reset();

    /// <summary>The SDKs of this run; null until installed (the wrappers then stay inactive and log why).</summary>
    public static ServicesHub? Hub { get; private set; }

    /// <summary>
    /// Whether the device reports any internet reachability: the engine's device and, when installed, the simulated
    /// network the SDKs use (which scripted faults can cut) must both be online.
    /// </summary>
    public static bool IsInternetReachable =>
        Application.InternetReachability != NetworkReachability.NotReachable && (Hub?.Network.IsReachable ?? true);

    /// <summary>
    /// Makes <paramref name="hub"/> the services of the current runtime and ticks it every frame, after input and
    /// before the components' frame hooks, so every SDK callback arrives on the main thread inside the frame loop.
    /// The services' overlays (full-screen ads, the banner, the review dialog, the mediation debugger) are drawn over
    /// the game and take the player's presses, so an ad on screen can be watched and closed.
    /// </summary>
    public static void Install(ServicesHub hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        Hub = hub;
        ServicesSystem.Install(EngineRuntime.Current, hub);
        if (LocalizationSystem.Instance is not null)
        {
            AdOverlayTexts.Apply(LocalizationSystem.Language);
        }
    }

    /// <summary>Forgets the installed services; part of the engine reset.</summary>
    public static void Reset() => Hub = null;
}
