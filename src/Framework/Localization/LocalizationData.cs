using System.Text.Json;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>The texts of one language: a list of key and text pairs, keys unique within the table.</summary>
[Serializable]
public sealed class LocalizationData
{
    private static readonly JsonSerializerOptions s_jsonOptions = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public LocalizedString[] localizedStrings = [];

    /// <summary>
    /// Reads a table written as <c>{ "localizedStrings": [ { "key": "…", "value": "…" }, … ] }</c>. A missing,
    /// unreadable or malformed file is logged with its path and yields null.
    /// </summary>
    public static LocalizationData? LoadFromFile(string path)
    {
        try
        {
            using FileStream stream = File.OpenRead(path);
            LocalizationData? data = JsonSerializer.Deserialize<LocalizationData>(stream, s_jsonOptions);
            if (data?.localizedStrings is null)
            {
                Log.Error($"Localization table '{path}' holds no \"localizedStrings\" list.");
                return null;
            }

            return data;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            Log.Error($"Localization table '{path}' could not be loaded: {exception.Message}");
            return null;
        }
    }
}
