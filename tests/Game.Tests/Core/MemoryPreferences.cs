/*
 * Keeps values as boxed objects in one dictionary, so a read succeeds only with the type that was
 * written. After SetInt("a", 1), GetFloat("a", 2f) returns 2, although HasKey("a") is true.
 */
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

/// <summary>A preference store in memory.</summary>
internal sealed class MemoryPreferences : IPreferenceStore
{
    public Dictionary<string, object> Values { get; } = [];

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => Values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

    public void SetInt(string key, int value) => Values[key] = value;

    public float GetFloat(string key, float defaultValue = 0f) => Values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

    public void SetFloat(string key, float value) => Values[key] = value;

    public string GetString(string key, string defaultValue = "") => Values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

    public void SetString(string key, string value) => Values[key] = value;

    /// <summary>
    /// Nothing to flush: a value is visible to readers as soon as it is set.
    /// </summary>
    public void Save()
    {
    }
}
