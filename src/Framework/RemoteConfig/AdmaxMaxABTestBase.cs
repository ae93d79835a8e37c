using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Remote configuration through the ad SDK's remote variables: applied once the ad manager reports the SDK
/// initialised (<see cref="AdmaxInitEvent"/>), with the same mapping as <see cref="StatwiseABTestBase"/>.
/// </summary>
public abstract class AdmaxMaxABTestBase : Component, IEventListener
{
    /// <summary>Shows <see cref="DebugLogString"/> once the values are applied; optional.</summary>
    public Text? TM_debug_label;

    [NonSerialized]
    private readonly RemoteValueMapper m_mapper = new();
    [NonSerialized]
    private bool m_isListening;

    public string DebugLogString
    {
        get => m_mapper.Report;
        set => m_mapper.Report = value;
    }

    public abstract void ApplyValues();

    public void MapValue(string sourceString, ref float targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapValue(string sourceString, ref int targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapStringValue(string sourceString, ref string targetValue) =>
        m_mapper.MapStringValue(sourceString, GetRemoteValue(sourceString), ref targetValue);

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent.id != AdmaxInitEvent.ID)
        {
            return;
        }

        ApplyValues();

        // The cache is for the next run: write it now rather than only at quit.
        Preferences.Save();
        if (TM_debug_label is { } label && IsAlive(label))
        {
            label.Value = DebugLogString;
        }

        Log.Info("remote variables applied:" + DebugLogString);
        EventManager.QueueEvent(new Event_ABTestVariablesApplied());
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

    private static string GetRemoteValue(string key)
    {
        string value = PlatformServices.Hub?.Ads.GetRemoteVariable(key, string.Empty) ?? string.Empty;
        Log.Info($"get max sdk var. key: '{key}' value '{value}'");
        return value;
    }
}
