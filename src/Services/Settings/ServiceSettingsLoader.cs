/*
 * Turns JSON text or a JSON file into service settings plus a list of problems, and changes
 * existing settings through text assignments. Load guards the file access and hands the text to
 * Parse, which walks the document with ReadObject. Both the file route and TryApplyOverride look a
 * dotted path up in SettingFields and pass the value to the field as text, so a setting follows
 * one set of rules whichever way it arrives. Remote variables and creatives have no fixed fields
 * and are handled separately. Overrides change the settings object they are given, so apply them
 * after loading.
 */
using System.Text.Json;
using Fletch.Services.Ads;

namespace Fletch.Services.Settings;

/// <summary>
/// Reads <see cref="ServiceSettings"/> from JSON and applies "path=value" overrides. Nothing here throws on bad
/// input: a missing or malformed file gives the defaults, a bad value keeps that setting's default, and every such
/// case is listed in the result's problems, naming the file.
/// </summary>
public static class ServiceSettingsLoader
{
    /// <summary>
    /// Comments and trailing commas are accepted. Nesting deeper than 16 levels makes the parser
    /// throw JsonException, which Parse reports as malformed JSON.
    /// </summary>
    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>Largest settings file read; anything bigger is not a settings file.</summary>
    public const long MaxFileBytes = 1 << 20;

    public static ServiceSettingsLoadResult Load(string path)
    {
        string json;
        try
        {
            // Built inside the try because the constructor itself throws ArgumentException for a
            // null or empty path, which then becomes a problem entry like any other unreadable
            // file.
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Defaults($"{path}: settings file not found; defaults apply");
            }

            // Checked before reading so that an oversized file is not pulled into memory. Exactly
            // 1,048,576 bytes still passes.
            if (info.Length > MaxFileBytes)
            {
                return Defaults($"{path}: settings file is larger than {MaxFileBytes} bytes; defaults apply");
            }

            // The file can still vanish or be locked after the checks above; the resulting
            // IOException ends in the same catch.
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Defaults($"{path}: settings file could not be read ({e.Message}); defaults apply");
        }

        return Parse(json, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="sourceName"/> names the text in problem reports.</summary>
    public static ServiceSettingsLoadResult Parse(string json, string sourceName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_documentOptions);
        }
        catch (JsonException e)
        {
            return Defaults($"{sourceName}: malformed JSON ({e.Message}); defaults apply");
        }

        // Elements are readable only until the document is disposed, so everything kept in the
        // settings must be extracted as strings or values inside this block.
        using (document)
        {
            // Valid JSON such as [] or 5 gets this far, and enumerating its properties would
            // throw.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Defaults($"{sourceName}: the settings must be a JSON object; defaults apply");
            }

            var settings = new ServiceSettings();
            var problems = new List<string>();
            ReadObject(settings, document.RootElement, "", sourceName, problems);
            return new ServiceSettingsLoadResult(settings, problems);
        }
    }

    /// <summary>
    /// Applies one override such as "ads.loadFailureRate" = "0.5" (paths as in the settings file, case-insensitive;
    /// "ads.remoteVariables.KEY" sets one remote variable). Returns false with the reason when it is refused.
    /// </summary>
    public static bool TryApplyOverride(ServiceSettings settings, string path, string value, out string? error)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(value);

        // Tested before the field lookup because variable names are free-form. The prefix ignores
        // case but the key keeps its own: "ADS.remotevariables.Foo" sets "Foo", distinct from
        // "foo". With nothing after the last dot, the path goes on to the field lookup instead.
        var remotePrefix = SettingFields.RemoteVariablesPath + ".";
        if (path.StartsWith(remotePrefix, StringComparison.OrdinalIgnoreCase) && path.Length > remotePrefix.Length)
        {
            settings.Ads.RemoteVariables[path[remotePrefix.Length..]] = value;
            error = null;
            return true;
        }

        if (!SettingFields.ByPath.TryGetValue(path, out var field))
        {
            error = $"'{path}' is not a service setting";
            return false;
        }

        // Apply returns null when it took the value, otherwise the reason for refusing it.
        var reason = field.Apply(settings, value);
        error = reason is null ? null : $"'{field.Path}' {reason}";
        return reason is null;
    }

    /// <summary>Applies "path=value" texts in order; returns the refused ones with their reasons.</summary>
    public static IReadOnlyList<string> ApplyOverrides(ServiceSettings settings, IEnumerable<string> assignments)
    {
        var problems = new List<string>();
        foreach (var assignment in assignments)
        {
            // Splits at the first '=', so a value may contain more: "ads.remoteVariables.q=a=b"
            // sets q to "a=b". A result of -1 (no '=') or 0 (no path) is refused. Only the path is
            // trimmed; spaces in the value are kept.
            var split = assignment.IndexOf('=', StringComparison.Ordinal);
            if (split <= 0)
            {
                problems.Add($"'{assignment}' is not of the form path=value");
                continue;
            }

            if (!TryApplyOverride(settings, assignment[..split].Trim(), assignment[(split + 1)..], out var error))
            {
                problems.Add(error!);
            }
        }

        return problems;
    }

    /// <summary>
    /// Builds a new settings object on each call, since settings are mutable and a later override
    /// must not leak into another result.
    /// </summary>
    private static ServiceSettingsLoadResult Defaults(string problem) => new(new ServiceSettings(), [problem]);

    /// <summary>
    /// Prefix is empty at the top level and "section." inside a section; joined with the property
    /// name it gives the path used for lookups and problem reports. A refused property does not
    /// stop the rest from being read.
    /// </summary>
    private static void ReadObject(ServiceSettings settings, JsonElement obj, string prefix, string source, List<string> problems)
    {
        foreach (var property in obj.EnumerateObject())
        {
            var path = prefix + property.Name;
            var value = property.Value;

            if (string.Equals(path, SettingFields.RemoteVariablesPath, StringComparison.OrdinalIgnoreCase))
            {
                ReadRemoteVariables(settings, value, path, source, problems);
            }
            else if (string.Equals(path, SettingFields.CreativesPath, StringComparison.OrdinalIgnoreCase))
            {
                ReadCreatives(settings, value, path, source, problems);
            }
            else if (value.ValueKind == JsonValueKind.Object && prefix.Length == 0 && !SettingFields.ByPath.ContainsKey(path))
            {
                // Reached only from the top level, so recursion goes one section deep: "ads" is
                // entered with prefix "ads.", while an unrecognised object inside it is reported
                // as an unknown setting.
                ReadObject(settings, value, path + ".", source, problems);
            }
            else if (!SettingFields.ByPath.TryGetValue(path, out var field))
            {
                problems.Add($"{source}: '{path}' is not a service setting; ignored");
            }
            else if (!TryGetScalarText(value, out var text))
            {
                problems.Add($"{source}: '{path}' must be a single value; the default applies");
            }
            else if (field.Apply(settings, text) is { } reason)
            {
                // The value of a secret is never echoed, not even when it is malformed.
                var shown = field.IsSecret ? "" : $" (\"{text}\")";
                problems.Add($"{source}: '{path}'{shown} {reason}; the default applies");
            }
        }
    }

    private static void ReadRemoteVariables(ServiceSettings settings, JsonElement value, string path, string source, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{source}: '{path}' must be an object of key/value pairs; ignored");
            return;
        }

        foreach (var variable in value.EnumerateObject())
        {
            if (TryGetScalarText(variable.Value, out var text))
            {
                // Assigning by key lets the last of several equal names win, where Add would
                // throw.
                settings.Ads.RemoteVariables[variable.Name] = text;
            }
            else
            {
                problems.Add($"{source}: '{path}.{variable.Name}' must be a single value; ignored");
            }
        }
    }

    private static void ReadCreatives(ServiceSettings settings, JsonElement value, string path, string source, List<string> problems)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"{source}: '{path}' must be an array; ignored");
            return;
        }

        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Property names are case-sensitive here, unlike setting paths, so "Title" is refused.
            if (item.ValueKind == JsonValueKind.Object
                && item.TryGetProperty("title", out var title) && title.ValueKind == JsonValueKind.String
                && item.TryGetProperty("color", out var color) && color.ValueKind == JsonValueKind.String)
            {
                settings.Ads.Creatives.Add(new AdCreative(title.GetString()!, color.GetString()!));
            }
            else
            {
                problems.Add($"{source}: '{path}[{index}]' needs a text \"title\" and a text \"color\"; ignored");
            }

            // Advances for refused items too, so the reported index is the position in the file's
            // array, not in the creatives list.
            index++;
        }
    }

    /// <summary>
    /// Gives file values the same text form that overrides have. Numbers keep their spelling in the
    /// file, so 1e3 stays "1e3" and no culture formatting intervenes. Null, objects and arrays
    /// return false.
    /// </summary>
    private static bool TryGetScalarText(JsonElement value, out string text)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                text = value.GetString()!;
                return true;
            case JsonValueKind.Number:
                text = value.GetRawText();
                return true;
            case JsonValueKind.True:
                text = "true";
                return true;
            case JsonValueKind.False:
                text = "false";
                return true;
            default:
                text = "";
                return false;
        }
    }
}
