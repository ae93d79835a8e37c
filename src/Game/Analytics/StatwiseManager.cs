using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>Starts the analytics SDK when the main scene is created.</summary>
public sealed class StatwiseManager : Component
{
    /// <summary>The analytics SDK's settings object, instantiated as a child.</summary>
    public Template? m_statwiseTemplate;

    protected override void OnCreated()
    {
        m_statwiseTemplate?.Instantiate(Transform);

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
