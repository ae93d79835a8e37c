using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// What the remote-configuration bases share: mapping remote values by key onto the game's tunables (numbers
/// cached for the next run), the debug report, and announcing the applied values. The subclasses differ in where
/// the values come from and when they are ready.
/// </summary>
public abstract class RemoteConfigBase : Component
{
    /// <summary>Shows <see cref="DebugLogString"/> once the values are applied; optional.</summary>
    public Text? TM_debug_label;

    [NonSerialized]
    private readonly RemoteValueMapper m_mapper = new();

    private protected RemoteConfigBase()
    {
    }

    /// <summary>One line per mapped key ("fromServer :  key : value" or "fromCache :  key : value"), for the debug panel.</summary>
    public string DebugLogString
    {
        get => m_mapper.Report;
        set => m_mapper.Report = value;
    }

    /// <summary>Maps the subclass's keys with <see cref="MapValue(string, ref int)"/> and its siblings.</summary>
    public abstract void ApplyValues();

    public void MapValue(string sourceString, ref float targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapValue(string sourceString, ref int targetVariable) =>
        m_mapper.MapValue(sourceString, GetRemoteValue(sourceString), ref targetVariable);

    public void MapStringValue(string sourceString, ref string targetValue) =>
        m_mapper.MapStringValue(sourceString, GetRemoteValue(sourceString), ref targetValue);

    /// <summary>The remote text value of a key; empty when the service has none.</summary>
    private protected abstract string GetRemoteValue(string key);

    /// <summary>Applies the values, saves the cache, fills the debug label, logs and queues <see cref="Event_ABTestVariablesApplied"/>.</summary>
    private protected void ApplyAndAnnounce(string logHeading)
    {
        ApplyValues();

        // The cache is for the next run: write it now rather than only at quit.
        Preferences.Save();
        if (TM_debug_label is { } label && IsAlive(label))
        {
            label.Value = DebugLogString;
        }

        Log.Info(logHeading + DebugLogString);
        EventManager.QueueEvent(new Event_ABTestVariablesApplied());
    }
}
