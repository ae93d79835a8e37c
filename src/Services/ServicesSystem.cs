using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Services.Presentation;

namespace Fletch.Services;

/// <summary>
/// Drives a <see cref="ServicesHub"/> from the engine's frame loop: every frame, after input and before any
/// component's frame hook, the hub ticks with the engine's real time since start-up, so every service callback
/// arrives on the main thread at a fixed point of the frame. The system lives in the engine runtime, so a new
/// runtime (as every test creates) starts without services. Pointer presses go to the services' overlays, so the
/// player can close an ad or the mediation debugger.
/// </summary>
public sealed class ServicesSystem : IEngineSystem
{
    private readonly EngineRuntime m_runtime;

    private ServicesSystem(EngineRuntime runtime, ServicesHub hub, ServiceOverlay overlay)
    {
        m_runtime = runtime;
        Hub = hub;
        Overlay = overlay;
    }

    /// <summary>The services of the current engine runtime, or null when none were installed.</summary>
    public static ServicesHub? Current =>
        EngineRuntime.Exists ? EngineRuntime.Current.GetSystem<ServicesSystem>()?.Hub : null;

    public ServicesHub Hub { get; }

    /// <summary>The drawing of the services' overlays, registered with the runtime's render system.</summary>
    public ServiceOverlay Overlay { get; }

    /// <summary>
    /// Ticks before other systems, so their frame work already sees this frame's callbacks, and takes the presses on
    /// the overlays before the UI's event system sees them.
    /// </summary>
    public int Order => -1000;

    /// <summary>
    /// Registers <paramref name="hub"/> with <paramref name="runtime"/>, adds its overlay to the render system and
    /// sends the hub's log to the engine log (unless it already has a sink). A runtime holds one hub; installing a
    /// second one is an error.
    /// </summary>
    public static ServicesSystem Install(EngineRuntime runtime, ServicesHub hub)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(hub);

        var created = false;
        var system = runtime.GetOrAddSystem(() =>
        {
            created = true;
            var render = runtime.GetOrAddSystem(static () => new RenderSystem());
            return new ServicesSystem(runtime, hub, new ServiceOverlay(hub, render));
        });
        if (!ReferenceEquals(system.Hub, hub))
        {
            throw new InvalidOperationException("This engine runtime already has its services.");
        }

        if (created)
        {
            runtime.GetOrAddSystem(static () => new RenderSystem()).AddOverlay(system.Overlay);
        }

        hub.Log.Sink ??= WriteToEngineLog;
        hub.Log.AlwaysSink ??= static (level, message) => Log.Always(level, message);
        return system;
    }

    /// <summary>Whether the system sends the engine pointer's presses to the services' overlays (on by default).</summary>
    public bool HandlesPointer { get; set; } = true;

    public void OnAfterInput()
    {
        Hub.Tick(m_runtime.Time.RealtimeSinceStartup);

        var input = m_runtime.Input;
        if (HandlesPointer && input.PointerPressed)
        {
            var layout = new ServiceOverlayLayout(m_runtime.ScreenWidth, m_runtime.ScreenHeight);
            if (ServiceOverlayInput.HandlePress(Hub, input.PointerPosition, layout))
            {
                // A press on a full-screen overlay is not also a press on the game under it.
                input.SuppressPointerUntilReleased();
            }
        }
    }

    private static void WriteToEngineLog(LogLevel level, string message)
    {
        switch (level)
        {
            case LogLevel.Error:
                Log.Error(message);
                break;
            case LogLevel.Warning:
                Log.Warning(message);
                break;
            default:
                Log.Info(message);
                break;
        }
    }
}
