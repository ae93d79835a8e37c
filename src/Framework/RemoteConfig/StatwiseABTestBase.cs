using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// Remote configuration through the analytics SDK: once its configuration is ready, <see cref="ApplyValues"/> maps
/// every known key onto the game's tunables (numbers cached for the next run) and
/// <see cref="Event_ABTestVariablesApplied"/> is queued. Applied at most once per run.
/// </summary>
public abstract class StatwiseABTestBase : Component
{
    /// <summary>Shows <see cref="DebugLogString"/> once the values are applied; optional.</summary>
    public Text? TM_debug_label;

    [NonSerialized]
    private readonly RemoteValueMapper m_mapper = new();
    [NonSerialized]
    private bool m_variablesApplied;

    /// <summary>One line per mapped key ("fromServer :  key : value" or "fromCache :  key : value"), for the debug panel.</summary>
    public string DebugLogString
    {
        get => m_mapper.Report;
        set => m_mapper.Report = value;
    }

    public bool VariablesApplied => m_variablesApplied;

    /// <summary>Maps the subclass's keys with <see cref="MapValue(string, ref int)"/> and its siblings.</summary>
    public abstract void ApplyValues();

    public void MapValue(string sourceString, ref float targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapValue(string sourceString, ref int targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapStringValue(string sourceString, ref string targetValue) =>
        m_mapper.MapStringValue(sourceString, GetRemoteValue(sourceString), ref targetValue);

    protected override void OnFrame()
    {
        if (m_variablesApplied || PlatformServices.Hub?.Analytics is not { IsRemoteConfigReady: true })
        {
            return;
        }

        m_variablesApplied = true;
        ApplyValues();

        // The cache is for the next run: write it now rather than only at quit.
        Preferences.Save();
        if (TM_debug_label is { } label && IsAlive(label))
        {
            label.Value = DebugLogString;
        }

        Log.Info("remote configuration applied:" + DebugLogString);
        EventManager.QueueEvent(new Event_ABTestVariablesApplied());
    }

    private static string GetRemoteValue(string key) =>
        PlatformServices.Hub?.Analytics.GetRemoteConfigValue(key, string.Empty) ?? string.Empty;
}
