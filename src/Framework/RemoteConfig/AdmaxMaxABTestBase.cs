using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Remote configuration through the ad SDK's remote variables: applied once the ad manager reports the SDK
/// initialised (<see cref="AdmaxInitEvent"/>), with the same mapping as <see cref="StatwiseABTestBase"/>.
/// The game does not use it.
/// </summary>
public abstract class AdmaxMaxABTestBase : RemoteConfigBase, IEventListener
{
    private bool m_isListening;

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id == AdmaxInitEvent.ID)
        {
            ApplyAndAnnounce("remote variables applied:");
        }
    }

    protected override void OnCreated()
    {
        m_isListening = true;
        EventManager.AddListener(this, AdmaxInitEvent.ID);
    }

    protected override void OnDestruction()
    {
        if (m_isListening)
        {
            m_isListening = false;
            EventManager.RemoveListener(this, AdmaxInitEvent.ID);
        }
    }

    private protected override string GetRemoteValue(string key)
    {
        string value = PlatformServices.Hub?.Ads.GetRemoteVariable(key, string.Empty) ?? string.Empty;
        Log.Info($"get max sdk var. key: '{key}' value '{value}'");
        return value;
    }
}
