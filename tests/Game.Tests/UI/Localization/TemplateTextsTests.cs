/*
 * Scans the JSON files under the content folder's templates and levels and collects problems in
 * one list, so that a single run reports them together. Walk descends recursively through a
 * document, inspects the objects it meets for literal text and for fields that hold keys, and
 * passes the keys to RequireKey, which looks them up language by language. SkinNameKeys adds the
 * keys derived from the skin table. The lookups go through LocalizationSystem, so a TableRuntime
 * has to be alive before the first key is checked.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Testing;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Localization;

/// <summary>
/// The shipped templates and levels name their texts by key: no text component carries a literal with letters in it
/// (also on objects the screen test cannot reach, such as labels shown only while drawing), and every key a template,
/// the consent window's links or the skin table names has a text in all four tables. The UI framework's samples
/// and test fixtures are developer screens and stay literal.
/// </summary>
public sealed partial class TemplateTextsTests
{
    /// <summary>
    /// Relative to the content root, with forward slashes and no trailing slash. The test appends
    /// the slash itself, so "templates/ui/samples" skips "templates/ui/samples/a.json" but not
    /// "templates/ui/samples2/a.json".
    /// </summary>
    private static readonly string[] s_developerFolders = ["templates/ui/samples", "templates/ui/widgets", "templates/fixtures"];

    [Fact]
    public void Shipped_templates_and_levels_show_no_literal_text_and_name_only_keys_every_table_has()
    {
        using var runtime = new TableRuntime();
        var problems = new List<string>();
        string root = RepositoryFolders.Content;
        // Counts the non-empty LocalizedText keys and the skin names. Keys from the name format
        // fields and the privacy links are checked but not counted.
        int keys = 0;
        var files = Directory.EnumerateFiles(Path.Combine(root, "templates"), "*.json", SearchOption.AllDirectories)
            .Concat(Directory.EnumerateFiles(Path.Combine(root, "levels"), "*.json", SearchOption.AllDirectories));
        foreach (string path in files)
        {
            // Turns Windows separators into forward slashes, so that the folder prefixes match and
            // the messages read the same on each platform.
            string relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            if (s_developerFolders.Any(folder => relative.StartsWith(folder + "/", StringComparison.Ordinal)))
            {
                continue;
            }

            using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path));
            Walk(document.RootElement, relative, inactiveDebugPanel: false, problems, ref keys);
        }

        foreach (string skinKey in SkinNameKeys())
        {
            RequireKey("data/skin-table", skinKey, problems);
            keys++;
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));
        // Guards against a scan that finds nothing: if the type or field names in the JSON
        // changed, the problem list would stay empty and the check above would pass.
        Assert.True(keys > 100, $"only {keys} keys were found in the templates");
    }

    /// <summary>
    /// The inactiveDebugPanel flag is inherited from the enclosing objects and silences only the
    /// literal check; keys inside such a panel must still have their texts.
    /// </summary>
    private static void Walk(JsonElement element, string file, bool inactiveDebugPanel, List<string> problems, ref int keys)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in element.EnumerateArray())
            {
                Walk(item, file, inactiveDebugPanel, problems, ref keys);
            }

            return;
        }

        // Strings, numbers and other scalars end the recursion. A string is judged only through
        // the object that holds it, where its field name and the object's type are known.
        if (element.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        // The A/B test's report panel is a developer overlay that the game keeps switched off.
        bool debug = inactiveDebugPanel || (element.TryGetProperty("name", out JsonElement name) && name.GetString() == "DebugPanel"
            && element.TryGetProperty("active", out JsonElement active) && active.ValueKind == JsonValueKind.False);
        string? type = element.TryGetProperty("type", out JsonElement typeElement) ? typeElement.GetString() : null;
        // The two text components keep their text in different fields:
        // {"type":"Text","Value":"Play"} gives "Play", and a TextRenderer is read from "Text". A
        // missing field or another type gives null, which is no literal.
        string? literal = type switch
        {
            "Text" when element.TryGetProperty("Value", out JsonElement value) => value.GetString(),
            "TextRenderer" when element.TryGetProperty("Text", out JsonElement value) => value.GetString(),
            _ => null,
        };
        // Only letters make a literal a problem: "1/20" or "+" passes, "x2" is reported.
        if (!debug && literal is not null && Letter().IsMatch(literal))
        {
            problems.Add($"{file}: {type} shows the literal \"{literal}\"");
        }

        // An empty key is skipped and not counted, so a LocalizedText may leave m_key blank in its
        // template.
        if (type == "LocalizedText" && element.TryGetProperty("m_key", out JsonElement key) && key.GetString() is { Length: > 0 } text)
        {
            RequireKey(file, text, problems);
            keys++;
        }

        // These fields are looked for on objects of any type. Unlike m_key, an empty string is not
        // skipped here and goes on to the lookup.
        foreach (string keyField in (ReadOnlySpan<string>)["m_coinsNameFormat", "m_formatStringNumSkinsUnlocked"])
        {
            if (element.TryGetProperty(keyField, out JsonElement field) && field.GetString() is { } fieldKey)
            {
                RequireKey(file, fieldKey, problems);
            }
        }

        // GetProperty throws when a link has no "text", so such a link fails the test with an
        // exception and not with an entry in the list.
        if (element.TryGetProperty("m_privacyPolicyLinks", out JsonElement links))
        {
            foreach (JsonElement link in links.EnumerateArray())
            {
                RequireKey(file, link.GetProperty("text").GetString()!, problems);
            }
        }

        // Goes into all the properties, including those examined above, and hands down the updated
        // flag so that children of a switched-off debug panel inherit it.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            Walk(property.Value, file, debug, problems, ref keys);
        }
    }

    /// <summary>
    /// Adds one problem for each language that lacks the key, so one bad key can give several
    /// lines. The loop relies on the language values running without gaps from 0 up to Count.
    /// </summary>
    private static void RequireKey(string file, string key, List<string> problems)
    {
        for (var language = (LocalizationLanguage)0; language < LocalizationLanguage.Count; language++)
        {
            if (!LocalizationSystem.FindLocalizedString(language, key, out _))
            {
                problems.Add($"{file}: key '{key}' has no {language} text");
            }
        }
    }

    private static IEnumerable<string> SkinNameKeys()
    {
        using JsonDocument table = JsonDocument.Parse(File.ReadAllText(Path.Combine(RepositoryFolders.Content, "data", "skin-table.json")));
        // Filled completely before returning, because the JSON document is disposed when the
        // method ends and its elements can't be read after that.
        var keys = new List<string>();
        CollectNames(table.RootElement, keys);
        Assert.NotEmpty(keys);
        return keys;

        static void CollectNames(JsonElement element, List<string> keys)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Array:
                    foreach (JsonElement item in element.EnumerateArray())
                    {
                        CollectNames(item, keys);
                    }

                    break;
                case JsonValueKind.Object:
                    foreach (JsonProperty property in element.EnumerateObject())
                    {
                        if (property.Name == "m_name" && property.Value.GetString() is { Length: > 0 } name)
                        {
                            // The table holds a skin's name, not its key. The key comes from
                            // SkinData.NameKey, so the test follows the game's own rule for
                            // deriving it.
                            keys.Add(new SkinData { m_name = name }.NameKey);
                        }
                        else
                        {
                            CollectNames(property.Value, keys);
                        }
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// Matches a letter of any script, so a literal in Cyrillic or Chinese is caught as well as a
    /// Latin one.
    /// </summary>
    [GeneratedRegex(@"\p{L}")]
    private static partial Regex Letter();

    /// <summary>A runtime on the shipped content with the localisation system and its four tables.</summary>
    private sealed class TableRuntime : IDisposable
    {
        private readonly TempFolder m_folder = new("l10n");

        public TableRuntime()
        {
            // The engine runtime comes first, because the localisation system loads its tables
            // from the content directory given here. The data directory points into the temporary
            // folder.
            EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content, DataDirectory = m_folder.File("data") });
            Assert.NotNull(LocalizationSystem.EnsureInstance());
        }

        public void Dispose()
        {
            Log.Reset();
            m_folder.Dispose();
        }
    }
}
