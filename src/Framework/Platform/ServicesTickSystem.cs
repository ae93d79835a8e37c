using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>Delivers the services' due callbacks once per frame, with the engine's real time since start-up.</summary>
internal sealed class ServicesTickSystem : IEngineSystem
{
    // Before every other system, so callbacks of this frame are visible to everything that runs after input.
    public int Order => -1000;

    public void OnAfterInput() => PlatformServices.Hub?.Tick(EngineRuntime.Current.Time.RealtimeSinceStartup);
}
