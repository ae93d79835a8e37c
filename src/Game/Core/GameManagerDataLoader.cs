using System.Text.Json;
using Fletch.Engine;
using Fletch.Engine.Diagnostics;

namespace Assets.Scripts.Game;

/// <summary>
/// Loads <see cref="GameManagerData"/> from its JSON data asset. Keys are the field names; a missing key keeps the
/// field's default; an unknown key is reported as a warning (usually a typo). A file that cannot be read or parsed is
/// reported with its path and line, and the defaults apply as a whole: half-applied data is worse than none.
/// </summary>
public static class GameManagerDataLoader
{
    /// <summary>The asset's path below the content folder.</summary>
    public const string AssetPath = "data/game-data.json";

    private static readonly JsonSerializerOptions s_options = CreateOptions();

    /// <summary>Loads the file; problems go to the log, which shows them even when the game has switched it off.</summary>
    public static GameManagerData Load(string path)
    {
        GameManagerData data = Load(path, out IReadOnlyList<string> problems, out bool usedDefaults);
        foreach (string problem in problems)
        {
            Log.Always(usedDefaults ? LogLevel.Error : LogLevel.Warning, problem);
        }

        return data;
    }

    public static GameManagerData Load(string path, out IReadOnlyList<string> problems, out bool usedDefaults)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problems = [$"{path}: cannot read the game data ({exception.Message}); using the defaults"];
            usedDefaults = true;
            return new GameManagerData();
        }

        return Parse(json, path, out problems, out usedDefaults);
    }

    /// <summary>Parses the asset's JSON; <paramref name="sourceName"/> names it in the problem reports.</summary>
    public static GameManagerData Parse(string json, string sourceName, out IReadOnlyList<string> problems, out bool usedDefaults)
    {
        ArgumentNullException.ThrowIfNull(json);
        GameManagerData? data;
        try
        {
            data = JsonSerializer.Deserialize<GameManagerData>(json, s_options);
        }
        catch (JsonException exception)
        {
            // Line and position are zero-based in the exception.
            string where = exception.LineNumber is long line
                ? $"{sourceName}({line + 1},{(exception.BytePositionInLine ?? 0) + 1})"
                : sourceName;
            string detail = exception.Path is { Length: > 0 } jsonPath ? $" at {jsonPath}" : string.Empty;
            problems = [$"{where}: malformed game data{detail}: {FirstLine(exception.Message)}; using the defaults"];
            usedDefaults = true;
            return new GameManagerData();
        }

        if (data is null)
        {
            problems = [$"{sourceName}: the game data is null; using the defaults"];
            usedDefaults = true;
            return new GameManagerData();
        }

        data.ReplaceNulls();
        var warnings = new List<string>();
        data.RepairRanges((jsonPath, message) => warnings.Add($"{sourceName}: {jsonPath}: {message}"));
        if (data.UnknownFields is { Count: > 0 } unknown)
        {
            foreach (string key in unknown.Keys)
            {
                warnings.Add($"{sourceName}: unknown game data field '{key}' is ignored");
            }

            data.UnknownFields = null;
        }

        problems = warnings;
        usedDefaults = false;
        return data;
    }

    private static string FirstLine(string message)
    {
        int end = message.IndexOfAny(['\r', '\n']);
        return end < 0 ? message : message[..end];
    }

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        };
        options.Converters.Add(new ColorJsonConverter());
        options.Converters.Add(new Vector2JsonConverter());
        options.Converters.Add(new Vector3JsonConverter());
        return options;
    }
}
