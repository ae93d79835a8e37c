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

    private readonly RemoteValueMapper m_mapper = new();

    private bool m_cacheOnly;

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

    /// <summary>
    /// Applies the numbers cached by earlier runs (every key as if the server had none), so that the values of the
    /// last run are in force from the start, before the server's values arrive; text keys are left alone, nothing
    /// is announced and the report stays empty. The server's values, once ready, are applied over them as usual.
    /// </summary>
    public void ApplyCachedValues()
    {
        m_cacheOnly = true;
        try
        {
            ApplyValues();
        }
        finally
        {
            m_cacheOnly = false;
            DebugLogString = string.Empty;
        }
    }

    public void MapValue(string sourceString, ref float targetVariable) =>
        m_mapper.MapValue(sourceString, RemoteValue(sourceString), ref targetVariable);

    public void MapValue(string sourceString, ref int targetVariable) =>
        m_mapper.MapValue(sourceString, RemoteValue(sourceString), ref targetVariable);

    public void MapStringValue(string sourceString, ref string targetValue)
    {
        if (!m_cacheOnly)
        {
            m_mapper.MapStringValue(sourceString, GetRemoteValue(sourceString), ref targetValue);
        }
    }

    private string RemoteValue(string key) => m_cacheOnly ? string.Empty : GetRemoteValue(key);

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
