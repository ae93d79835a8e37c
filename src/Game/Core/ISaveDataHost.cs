namespace Assets.Scripts.Game;

/// <summary>
/// What the save data manager needs from the running game: the data asset, the current level, the skin table, the
/// preference store, sounds, analytics, the clock and the data folder. The game manager provides it; tests provide
/// their own.
/// </summary>
public interface ISaveDataHost
{
    GameManagerData Data { get; }

    /// <summary>Index of the loaded level template within the active bucket.</summary>
    int CurrentSceneTemplateIndex { get; }

    /// <summary>Number of skins in the skin table.</summary>
    int SkinCount { get; }

    /// <summary>The skin flags (bit set) of a skin of the table.</summary>
    int GetSkinFlags(int skinIndex);

    /// <summary>The app's persistent data folder, where the save file lives.</summary>
    string PersistentDataFolder { get; }

    /// <summary>Current time in UTC.</summary>
    DateTime UtcNow { get; }

    int GetPreferenceInt(string key, int defaultValue);

    /// <summary>Sets an integer preference and writes the preference store at once.</summary>
    void SetPreferenceInt(string key, int value);

    void PlaySound(string soundId);

    /// <summary>Logs an analytics app event without parameters.</summary>
    void LogAnalyticsEvent(string eventName);
}
