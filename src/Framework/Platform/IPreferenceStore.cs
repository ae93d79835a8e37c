namespace TesselHelpers;

/// <summary>The platform's key-value preference store: integers, floats and texts that survive app restarts.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>Writes pending changes to storage now.</summary>
    void Save();
}
