using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Starts the analytics SDK when the main scene is created.</summary>
public sealed class StatwiseManager : Component
{
    /// <summary>Asset id of the analytics SDK's settings object template; instantiated as a child once templates can be.</summary>
    public string m_statwiseTemplate = string.Empty;

    protected override void OnCreated()
    {
        if (PlatformServices.Hub?.Analytics is not { } analytics)
        {
            Log.Warning("StatwiseManager: no analytics SDK installed");
            return;
        }

        if (!analytics.IsInitialized)
        {
            analytics.Initialize();
        }
    }
}
