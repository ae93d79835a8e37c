using System.Globalization;
using System.Text.Json;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Device;

/// <summary>
/// The key-value preference store: integers, floats and texts by key, kept in one JSON file in the data folder.
/// Writes are atomic (a temporary file is written and flushed, then moved over the old one), so a crash leaves
/// either the old or the new file. A damaged file is moved aside and the store starts empty; nothing here throws
/// for bad files.
/// </summary>
public sealed class PreferenceStore
{
    public const string DefaultFileName = "preferences.json";

    /// <summary>Files beyond this size are treated as damaged.</summary>
    private const long MaximumFileSize = 16L * 1024 * 1024;

    private readonly Dictionary<string, (PreferenceKind Kind, int Int, float Float, string? Text)> _values = new(StringComparer.Ordinal);

    public PreferenceStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Changes not written yet.</summary>
    public bool HasUnsavedChanges { get; private set; }

    public int Count => _values.Count;

    /// <summary>The integer stored under the key, or <paramref name="defaultValue"/> when there is none (or it is not an integer).</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Text ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, (PreferenceKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Set(key, (PreferenceKind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, (PreferenceKind.Text, 0, 0f, value ?? string.Empty));

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            HasUnsavedChanges = true;
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            HasUnsavedChanges = true;
        }
    }

    /// <summary>Writes every value now; false (logged) when the file could not be written.</summary>
    public bool Save()
    {
        var temporary = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, FilePath, overwrite: true);
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Always(LogLevel.Error, $"Cannot save preferences to {FilePath}: {exception.Message}");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Saves when something changed since the last save (at quit).</summary>
    public bool SaveIfChanged() => !HasUnsavedChanges || Save();

    private void Set(string key, (PreferenceKind, int, float, string?) value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        HasUnsavedChanges = true;
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("format", 1);
        writer.WriteStartObject("values");
        foreach (var (key, value) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            writer.WriteStartObject(key);
            switch (value.Kind)
            {
                case PreferenceKind.Int:
                    writer.WriteNumber("int", value.Int);
                    break;
                case PreferenceKind.Float:
                    if (float.IsFinite(value.Float))
                    {
                        writer.WriteNumber("float", value.Float);
                    }
                    else
                    {
                        // JSON has no infinities or NaN; keep them as text.
                        writer.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                    }

                    break;
                default:
                    writer.WriteString("text", value.Text);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        // A temporary file left by an interrupted save is incomplete by definition.
        TryDelete(FilePath + ".tmp");
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            if (new FileInfo(FilePath).Length > MaximumFileSize)
            {
                throw new InvalidDataException("the file is too large");
            }

            using var document = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            Read(document.RootElement);
        }
        catch (Exception exception) when (exception is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            _values.Clear();
            SetAside(exception.Message);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Unreadable now (locked, no permission): start empty but leave the file alone.
            _values.Clear();
            Log.Always(LogLevel.Error, $"Cannot read preferences from {FilePath}: {exception.Message}");
        }
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no \"values\" object");
        }

        foreach (var entry in values.EnumerateObject())
        {
            var value = entry.Value;
            if (value.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"entry '{entry.Name}' is not an object");
            }

            if (value.TryGetProperty("int", out var i))
            {
                _values[entry.Name] = (PreferenceKind.Int, i.GetInt32(), 0f, null);
            }
            else if (value.TryGetProperty("float", out var f))
            {
                var number = f.ValueKind == JsonValueKind.String ? float.Parse(f.GetString()!, CultureInfo.InvariantCulture) : f.GetSingle();
                _values[entry.Name] = (PreferenceKind.Float, 0, number, null);
            }
            else if (value.TryGetProperty("text", out var t))
            {
                _values[entry.Name] = (PreferenceKind.Text, 0, 0f, t.GetString() ?? throw new InvalidDataException($"entry '{entry.Name}' has no text"));
            }
            else
            {
                throw new InvalidDataException($"entry '{entry.Name}' has no value");
            }
        }
    }

    /// <summary>Keeps a damaged file for inspection under a new name, so the next save does not destroy it.</summary>
    private void SetAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{FilePath}.damaged-{stamp}";
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{FilePath}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, aside);
            Log.Always(LogLevel.Error, $"Preferences file {FilePath} is damaged ({reason}); kept as {aside}, starting empty.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Always(LogLevel.Error, $"Preferences file {FilePath} is damaged ({reason}) and could not be moved aside: {exception.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Always(LogLevel.Warning, $"Cannot delete {path}: {exception.Message}");
        }
    }
}
