/*
 * Turns one save file into JSON text in two steps: Run reads the file into a SaveData through
 * SaveDataFunctions.TryRead, then ToJson renders that record. A blank path or a failed read ends
 * in one line on the error writer and nothing on the output writer. ToJson names each member by
 * hand, so a member added to SaveData is printed only once a call for it is added there. The small
 * Write helpers cover the values that need a choice: lists, floats and dates. No state is kept
 * between calls.
 */
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// "fletch save show FILE": prints the player record of a save file as indented JSON. Every member of the record is
/// printed under its own name; binary dates are followed by the same time as ISO-8601 UTC ("…Utc"). The file is only
/// read, never repaired, moved or backed up.
/// </summary>
internal static class SaveShowCommand
{
    public const int ExitOk = 0;
    /// <summary>
    /// Returned both for a blank path and for a file that TryRead rejects; only the message on the
    /// error writer tells them apart.
    /// </summary>
    public const int ExitUnreadable = 2;

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        // A null path also ends here, with a message and an exit code, whereas a null writer
        // throws above.
        if (string.IsNullOrWhiteSpace(path))
        {
            error.WriteLine("save show: no save file given");
            return ExitUnreadable;
        }

        if (!SaveDataFunctions.TryRead(path, SaveDataFormat.Read, SaveDataRecordReader.TryRead, out SaveData? data, out string? reason))
        {
            // The reason may be null, in which case the path is named instead; OneLine keeps
            // either text on a single line.
            error.WriteLine($"save show: {OneLine(reason ?? $"cannot read '{path}'")}");
            return ExitUnreadable;
        }

        // Relies on TryRead setting data whenever it returns true. The whole text is built before
        // anything is written, so an exception in ToJson leaves no half-printed JSON.
        output.WriteLine(ToJson(data!));
        return ExitOk;
    }

    /// <summary>The record as indented JSON, members in file order.</summary>
    public static string ToJson(SaveData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var buffer = new MemoryStream();
        // The writer holds output back until it is flushed, so this inner block must end,
        // disposing it, before the buffer is read below; otherwise the JSON could be cut short.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            // Keys come from nameof, so renaming a field also changes the printed key.
            json.WritePropertyName(nameof(SaveData.m_settings));
            json.WriteStartObject();
            json.WriteBoolean(nameof(Settings.sfxOn), data.m_settings.sfxOn);
            json.WriteBoolean(nameof(Settings.musicOn), data.m_settings.musicOn);
            json.WriteBoolean(nameof(Settings.vibration), data.m_settings.vibration);
            json.WriteNumber(nameof(Settings.graphicsQuality), data.m_settings.graphicsQuality);
            json.WriteEndObject();
            WriteList(json, nameof(SaveData.m_currencies), data.m_currencies);
            WriteList(json, nameof(SaveData.m_unlockedSkinIndices), data.m_unlockedSkinIndices);
            json.WriteNumber(nameof(SaveData.m_equippedSkinIndex), data.m_equippedSkinIndex);
            json.WriteNumber(nameof(SaveData.m_sceneIndex), data.m_sceneIndex);
            json.WriteNumber(nameof(SaveData.m_levelsCompletedCount), data.m_levelsCompletedCount);
            json.WriteBoolean(nameof(SaveData.m_tutorialCompleted), data.m_tutorialCompleted);
            WriteBinaryDate(json, nameof(SaveData.m_timeInitialAppLaunch), data.m_timeInitialAppLaunch);
            WriteSingle(json, nameof(SaveData.m_skinRewardProgress), data.m_skinRewardProgress);
            json.WriteBoolean(nameof(SaveData.m_hasSeenFirstNonRandomSkin), data.m_hasSeenFirstNonRandomSkin);
            WriteList(json, nameof(SaveData.m_linkRewardsReceived), data.m_linkRewardsReceived);
            WriteList(json, nameof(SaveData.m_ratingsPerLevel), data.m_ratingsPerLevel);
            WriteBinaryDate(json, nameof(SaveData.m_timeLastDailyRewardUnlocked), data.m_timeLastDailyRewardUnlocked);
            json.WriteNumber(nameof(SaveData.m_dailyRewardStartIndex), data.m_dailyRewardStartIndex);
            json.WriteNumber(nameof(SaveData.m_dailyRewardCount), data.m_dailyRewardCount);
            json.WriteNumber(nameof(SaveData.m_topLevelIndex), data.m_topLevelIndex);
            WriteList(json, nameof(SaveData.m_completedTutorials), data.m_completedTutorials);
            json.WriteBoolean(nameof(SaveData.m_hasUserConsentAnalytics), data.m_hasUserConsentAnalytics);
            json.WriteBoolean(nameof(SaveData.m_hasUserConsentAdvertising), data.m_hasUserConsentAdvertising);
            json.WriteBoolean(nameof(SaveData.m_hasSeenPrivacyPolicy), data.m_hasSeenPrivacyPolicy);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A float member; NaN and the infinities, which JSON numbers cannot hold, as the strings "NaN", "Infinity", "-Infinity".</summary>
    private static void WriteSingle(Utf8JsonWriter json, string name, float value)
    {
        // Utf8JsonWriter throws on a float that is not finite, so 0.5 goes out as a number and NaN
        // takes the string branch.
        if (float.IsFinite(value))
        {
            json.WriteNumber(name, value);
        }
        else
        {
            json.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// A null list prints as null and an empty one as [], which keeps the two cases
    /// distinguishable.
    /// </summary>
    private static void WriteList(Utf8JsonWriter json, string name, List<int>? values)
    {
        if (values is null)
        {
            json.WriteNull(name);
            return;
        }

        json.WriteStartArray(name);
        foreach (int value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    /// <summary>
    /// Chosen by overload for 64-bit elements; it expects a list and has no null form.
    /// </summary>
    private static void WriteList(Utf8JsonWriter json, string name, List<long> values)
    {
        json.WriteStartArray(name);
        foreach (long value in values)
        {
            json.WriteNumberValue(value);
        }

        json.WriteEndArray();
    }

    /// <summary>The stored value, then the time it stands for in UTC (null when the value is no valid date).</summary>
    private static void WriteBinaryDate(Utf8JsonWriter json, string name, long value)
    {
        // The raw number goes out first, so a value that is no valid date can still be read
        // exactly.
        json.WriteNumber(name, value);
        if (SaveDataFormat.TryFromBinaryDate(value, out DateTime utc))
        {
            // The quoted Z is literal text and converts nothing, so the time must already be UTC.
            // Seven fraction digits keep every 100 ns tick: half a second prints as .5000000.
            json.WriteString(name + "Utc", utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture));
        }
        else
        {
            // The key is written here too, so both date keys are present whatever the value.
            json.WriteNull(name + "Utc");
        }
    }

    /// <summary>
    /// A CR LF pair counts as one line ending and becomes one space.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
