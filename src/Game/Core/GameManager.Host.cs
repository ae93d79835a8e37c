using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>What the save data manager and the app-event reporter read from the running game.</summary>
public sealed partial class GameManager : ISaveDataHost, IAppEventContext
{
    GameManagerData ISaveDataHost.Data => GameData;

    /// <summary>Skins of the skin table; 0 while no skin catalog is in the scene.</summary>
    public int SkinCount => m_skinCatalog?.SkinCount ?? 0;

    public string PersistentDataFolder => Application.PersistentDataPath;

    public DateTime UtcNow => DateTime.UtcNow;

    /// <summary>The counts of the current level, registered by its level manager.</summary>
    public ILevelProgress? LevelProgress { get; set; }

    public int GetSkinFlags(int skinIndex) => m_skinCatalog?.GetSkinFlags(skinIndex) ?? 0;

    public string GetSkinName(int skinIndex) => m_skinCatalog?.GetSkinName(skinIndex) ?? string.Empty;

    public int GetPreferenceInt(string key, int defaultValue) => Preferences.GetInt(key, defaultValue);

    public void SetPreferenceInt(string key, int value)
    {
        Preferences.SetInt(key, value);
        Preferences.Save();
    }

    /// <summary>Plays a sound through the audio manager; without one (headless rigs) the sound is only logged.</summary>
    public void PlaySound(string soundId)
    {
        if (AudioManager2D.Instance is { } audio && IsAlive(audio))
        {
            audio.PlaySound(soundId);
        }
        else
        {
            Fletch.Engine.Log.Info($"GameManager: sound '{soundId}' (no audio manager)");
        }
    }

    public void LogAnalyticsEvent(string eventName) => FacebookManager?.LogAppEvent(eventName);
}
