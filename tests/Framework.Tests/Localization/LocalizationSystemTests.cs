/*
 * Checks the text tables of each language: loading, look-ups that fall back to the key,
 * placeholder filling, number grouping, the change event and the choice of a language from a
 * locale name. The current language, the instance and the look-ups are static members of
 * LocalizationSystem, so tests build a system with Create and then read through the class. The
 * constructor starts a runtime on an empty folder with a fresh log capture; tests of the shipped
 * tables switch to the repository content before they create the system.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Localization;

public sealed class LocalizationSystemTests : IDisposable
{
    private readonly string m_tempDirectory = Directory.CreateTempSubdirectory("fletch-localization-").FullName;
    /// <summary>
    /// Not readonly, because UseRepositoryContent installs a new capture along with the new
    /// runtime.
    /// </summary>
    private LogCapture m_log;

    public LocalizationSystemTests()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = m_tempDirectory });
        m_log = new LogCapture();
    }

    public void Dispose() => Directory.Delete(m_tempDirectory, recursive: true);

    /// <summary>
    /// Must run before Create, so that the system finds the shipped tables. The fresh capture keeps
    /// earlier log lines out of the checks for an empty log.
    /// </summary>
    private void UseRepositoryContent()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        m_log = new LogCapture();
    }

    /// <summary>
    /// Entries go in as given, in order and with repeats, which lets a test build a table with the
    /// same key twice.
    /// </summary>
    private static LocalizationData Data(params (string Key, string Value)[] entries) =>
        new() { localizedStrings = [.. entries.Select(e => new LocalizedString(e.Key, e.Value))] };

    /// <summary>
    /// The object stays inactive while configure runs, so the component starts up only on the
    /// second SetActive, with the tables already in its fields. On an active object it would start
    /// before the test could set them.
    /// </summary>
    private static LocalizationSystem Create(string name, Action<LocalizationSystem> configure)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        LocalizationSystem system = obj.AddComponent<LocalizationSystem>();
        configure(system);
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void Content_tables_load_and_every_english_key_has_a_german_text()
    {
        UseRepositoryContent();
        LocalizationData english = Resources.Get<LocalizationData>(LocalizationSystem.EnglishDataId)!;
        LocalizationData german = Resources.Get<LocalizationData>(LocalizationSystem.GermanDataId)!;

        Create("Localization", _ => { });

        Assert.NotEmpty(english.localizedStrings);
        // Sorting both lists makes the order in the files irrelevant, while a missing, extra or
        // repeated key still breaks the match.
        Assert.Equal(
            english.localizedStrings.Select(e => e.key).Order(StringComparer.Ordinal),
            german.localizedStrings.Select(e => e.key).Order(StringComparer.Ordinal));
        // Missing tables, malformed tables and repeated keys are each logged as errors, so an
        // empty log rules them out.
        Assert.Empty(m_log.Lines);
        Assert.Equal("Settings", LocalizationSystem.GetString("settings"));
        LocalizationSystem.Language = LocalizationLanguage.German;
        Assert.Equal("Einstellungen", LocalizationSystem.GetString("settings"));
        Assert.Equal("Münzen", LocalizationSystem.GetString("coins"));
        // The current language is German here, so this look-up must ignore it.
        Assert.Equal("Settings", LocalizationSystem.GetStringEnglish("settings"));
    }

    [Fact]
    public void Keys_without_text_in_the_current_language_show_as_the_key()
    {
        Create("Localization", s =>
        {
            s.m_englishData = Data(("only_english", "Only English"), ("empty", ""), ("both", "Both"));
            s.m_germanData = Data(("both", "Beide"), ("empty", ""));
        });

        LocalizationSystem.Language = LocalizationLanguage.German;

        // There is no fallback to English: the key itself comes back although English has a text
        // for it.
        Assert.Equal("only_english", LocalizationSystem.GetString("only_english"));
        Assert.Equal("Beide", LocalizationSystem.GetString("both"));
        // An empty text counts as not found. The method returns false, and the out value is the
        // key, ready to be shown.
        Assert.False(LocalizationSystem.FindLocalizedString(LocalizationLanguage.English, "empty", out string result));
        Assert.Equal("empty", result);
        Assert.Equal("unknown", LocalizationSystem.GetStringEnglish("unknown"));
    }

    [Fact]
    public void A_second_system_removes_itself_and_the_first_stays()
    {
        LocalizationSystem first = Create("First", s => s.m_englishData = Data(("k", "first")));

        LocalizationSystem second = Create("Second", s => s.m_englishData = Data(("k", "second")));

        // The second system is destroyed during its own activation, so no frame has to run before
        // this check.
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, LocalizationSystem.Instance);
        Assert.Equal("first", LocalizationSystem.GetString("k"));
    }

    [Fact]
    public void Missing_and_malformed_tables_are_logged_with_their_path_and_look_ups_keep_working()
    {
        string folder = Path.Combine(m_tempDirectory, "data", "localization");
        Directory.CreateDirectory(folder);
        // The JSON breaks off inside an entry, which makes German malformed, while the English
        // file is missing altogether. Each path must appear in an error.
        File.WriteAllText(Path.Combine(folder, "german.json"), "{ \"localizedStrings\": [ { \"key\": \"a\", ");

        Create("Localization", _ => { });

        Assert.True(m_log.Contains(LogLevel.Error, "data/localization/english.json"));
        Assert.True(m_log.Contains(LogLevel.Error, "data/localization/german.json"));
        Assert.Equal("play", LocalizationSystem.GetString("play"));
        LocalizationSystem.Language = LocalizationLanguage.German;
        Assert.Equal("play", LocalizationSystem.GetString("play"));
    }

    [Fact]
    public void Repeated_keys_and_languages_are_reported_and_the_first_wins()
    {
        LocalizationSystem system = Create("Localization", s =>
        {
            s.m_englishData = Data(("k", "first"), ("k", "second"));
            s.m_germanData = Data();
        });
        Assert.True(m_log.Contains(LogLevel.Error, "'k'"));

        // A language that has a table keeps it: the new one is refused with an error, so "third"
        // never becomes visible.
        system.AddLanguage(LocalizationLanguage.English, Data(("k", "third")));

        Assert.True(m_log.Contains(LogLevel.Error, "English table exists already"));
        Assert.Equal("first", LocalizationSystem.GetString("k"));
    }

    [Fact]
    public void Look_ups_without_a_system_yield_the_key()
    {
        // Other tests leave a system and a chosen language behind in static state, so this passes
        // only if the constructor's new runtime clears both.
        Assert.Null(LocalizationSystem.Instance);
        Assert.Equal("play", LocalizationSystem.GetString("play"));
        Assert.Equal(LocalizationLanguage.English, LocalizationSystem.Language);
    }

    /// <summary>
    /// Count is no real language: its names are null, but its code falls back to "en".
    /// </summary>
    [Theory]
    [InlineData(LocalizationLanguage.English, "English", "ENG", "en")]
    [InlineData(LocalizationLanguage.German, "Deutsch", "DE", "de")]
    [InlineData(LocalizationLanguage.French, "Français", "FR", "fr")]
    [InlineData(LocalizationLanguage.Spanish, "Español", "ES", "es")]
    [InlineData(LocalizationLanguage.Count, null, null, "en")]
    public void Language_names_and_codes(LocalizationLanguage language, string? name, string? shortName, string code)
    {
        Assert.Equal(name, LocalizationSystem.GetLanguageName(language));
        Assert.Equal(shortName, LocalizationSystem.GetLanguageShortName(language));
        Assert.Equal(code, LocalizationSystem.GetLanguageCode(language));
        // The upper-case code shows that parsing ignores case. For Count, "EN" parses to English,
        // which is not the language asked for, so the right side is false as expected.
        Assert.Equal(language != LocalizationLanguage.Count, LocalizationSystem.TryParseLanguageCode(code.ToUpperInvariant(), out LocalizationLanguage parsed) && parsed == language);
    }

    [Fact]
    public void Every_shipped_table_has_each_english_key_with_a_text_and_the_same_placeholders()
    {
        UseRepositoryContent();
        Create("Localization", _ => { });
        Assert.Empty(m_log.Lines);
        IReadOnlyCollection<string> english = LocalizationSystem.GetKeys(LocalizationLanguage.English);
        // Guards the comparisons below, which would find no problems in an almost empty table.
        Assert.True(english.Count > 80, $"only {english.Count} English keys");

        // Problems are collected and reported together, so one failing run lists each text that
        // needs work.
        var problems = new List<string>();
        foreach (LocalizationLanguage language in new[] { LocalizationLanguage.German, LocalizationLanguage.French, LocalizationLanguage.Spanish })
        {
            IReadOnlyCollection<string> keys = LocalizationSystem.GetKeys(language);
            // The two differences cover both directions: keys that the translation lacks, and keys
            // that only it has.
            problems.AddRange(english.Except(keys).Select(key => $"{language} lacks '{key}'"));
            problems.AddRange(keys.Except(english).Select(key => $"{language} has '{key}', English has not"));
            foreach (string key in english.Intersect(keys))
            {
                LocalizationSystem.FindLocalizedString(LocalizationLanguage.English, key, out string source);
                if (!LocalizationSystem.FindLocalizedString(language, key, out string text) || text.Trim() != text)
                {
                    problems.Add($"{language} '{key}' is empty or padded: \"{text}\"");
                }

                // The lists are sorted, so a translation may reorder its values: "{0} of {1}"
                // matches "{1} von {0}". A lost placeholder or another format, such as {0} for
                // {0:N0}, does not match.
                if (!Placeholders(source).SequenceEqual(Placeholders(text)))
                {
                    problems.Add($"{language} '{key}' fills other values than English: \"{text}\"");
                }
            }
        }

        Assert.True(problems.Count == 0, string.Join('\n', problems));

        static IEnumerable<string> Placeholders(string text) =>
            System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+(?::[^}]*)?\}").Select(m => m.Value).Order(StringComparer.Ordinal);
    }

    /// <summary>
    /// French groups digits with the narrow no-break space U+202F, written as an escape because it
    /// looks like an ordinary space. 999 has too few digits for a separator.
    /// </summary>
    [Theory]
    [InlineData(LocalizationLanguage.English, 1234567, "1,234,567")]
    [InlineData(LocalizationLanguage.German, 1234567, "1.234.567")]
    [InlineData(LocalizationLanguage.French, 1234567, "1\u202F234\u202F567")]
    [InlineData(LocalizationLanguage.Spanish, 1234567, "1.234.567")]
    [InlineData(LocalizationLanguage.German, -12500, "-12.500")]
    [InlineData(LocalizationLanguage.French, 999, "999")]
    [InlineData(LocalizationLanguage.Spanish, 0, "0")]
    public void Numbers_are_grouped_as_the_language_writes_them(LocalizationLanguage language, long value, string expected)
    {
        LocalizationData texts = Data(("coins", "{0:N0} coins"));
        // The four languages share one table, so any difference in the result comes from the
        // number format alone.
        Create("Localization", s => (s.m_englishData, s.m_germanData, s.m_frenchData, s.m_spanishData) = (texts, texts, texts, texts));
        LocalizationSystem.Language = language;

        Assert.Equal(expected, LocalizationSystem.FormatNumber(value));
        Assert.Equal(expected + " coins", LocalizationSystem.Format("coins", value));
    }

    [Fact]
    public void A_language_change_is_announced_once_and_a_text_with_wrong_placeholders_shows_unfilled()
    {
        Create("Localization", s =>
        {
            // "broken" asks for a second value, but the test passes only one, so filling it fails.
            s.m_englishData = Data(("day", "Day {0}"), ("broken", "Day {1}"));
            s.m_germanData = Data(("day", "Tag {0}"));
        });
        var heard = new List<LocalizationLanguage>();
        LocalizationSystem.LanguageChanged += heard.Add;

        // Only this assignment is announced. The next repeats the current value, and Count is
        // rejected, which leaves German in use for the look-up below.
        LocalizationSystem.Language = LocalizationLanguage.German;
        LocalizationSystem.Language = LocalizationLanguage.German;
        LocalizationSystem.Language = LocalizationLanguage.Count;

        Assert.Equal([LocalizationLanguage.German], heard);
        Assert.Equal("Tag 3", LocalizationSystem.Format("day", 3));
        // FormatIn takes its language as an argument, so it reads the English text while German is
        // current. The failed fill returns the raw text and logs the key.
        Assert.Equal("Day {1}", LocalizationSystem.FormatIn(LocalizationLanguage.English, "broken", 3));
        Assert.True(m_log.Contains(LogLevel.Error, "'broken'"));
    }

    /// <summary>
    /// The part before the first "-" or "_" decides, after trimming and without regard to case:
    /// "ES_mx" gives Spanish. Unsupported languages, "C", "POSIX", empty and null give English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", LocalizationLanguage.German)]
    [InlineData("de-AT", LocalizationLanguage.German)]
    [InlineData("fr_CA.ISO-8859-1@euro", LocalizationLanguage.French)]
    [InlineData(" es ", LocalizationLanguage.Spanish)]
    [InlineData("ES_mx", LocalizationLanguage.Spanish)]
    [InlineData("en_US.UTF-8", LocalizationLanguage.English)]
    [InlineData("pt_BR.UTF-8", LocalizationLanguage.English)]
    [InlineData("C", LocalizationLanguage.English)]
    [InlineData("POSIX", LocalizationLanguage.English)]
    [InlineData("C.UTF-8", LocalizationLanguage.English)]
    [InlineData("", LocalizationLanguage.English)]
    [InlineData(null, LocalizationLanguage.English)]
    public void A_system_locale_name_picks_its_language_or_english(string? locale, LocalizationLanguage expected) =>
        Assert.Equal(expected, SystemLocale.LanguageOf(locale));
}
