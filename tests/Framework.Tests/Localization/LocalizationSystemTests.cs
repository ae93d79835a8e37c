using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Localization;

public sealed class LocalizationSystemTests : IDisposable
{
    private readonly string m_tempDirectory = Directory.CreateTempSubdirectory("fletch-localization-").FullName;
    private LogCapture m_log;

    public LocalizationSystemTests()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = m_tempDirectory });
        m_log = new LogCapture();
    }

    public void Dispose() => Directory.Delete(m_tempDirectory, recursive: true);

    private void UseRepositoryContent()
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = RepositoryFolders.Content });
        m_log = new LogCapture();
    }

    private static LocalizationData Data(params (string Key, string Value)[] entries) =>
        new() { localizedStrings = [.. entries.Select(e => new LocalizedString(e.Key, e.Value))] };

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
        Assert.Equal(
            english.localizedStrings.Select(e => e.key).Order(StringComparer.Ordinal),
            german.localizedStrings.Select(e => e.key).Order(StringComparer.Ordinal));
        Assert.Empty(m_log.Lines);
        Assert.Equal("Settings", LocalizationSystem.GetString("settings"));
        LocalizationSystem.Language = LocalizationLanguage.German;
        Assert.Equal("Einstellungen", LocalizationSystem.GetString("settings"));
        Assert.Equal("Münzen", LocalizationSystem.GetString("coins"));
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

        Assert.Equal("only_english", LocalizationSystem.GetString("only_english"));
        Assert.Equal("Beide", LocalizationSystem.GetString("both"));
        Assert.False(LocalizationSystem.FindLocalizedString(LocalizationLanguage.English, "empty", out string result));
        Assert.Equal("empty", result);
        Assert.Equal("unknown", LocalizationSystem.GetStringEnglish("unknown"));
    }

    [Fact]
    public void A_second_system_removes_itself_and_the_first_stays()
    {
        LocalizationSystem first = Create("First", s => s.m_englishData = Data(("k", "first")));

        LocalizationSystem second = Create("Second", s => s.m_englishData = Data(("k", "second")));

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, LocalizationSystem.Instance);
        Assert.Equal("first", LocalizationSystem.GetString("k"));
    }

    [Fact]
    public void Missing_and_malformed_tables_are_logged_with_their_path_and_look_ups_keep_working()
    {
        string folder = Path.Combine(m_tempDirectory, "data", "localization");
        Directory.CreateDirectory(folder);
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

        system.AddLanguage(LocalizationLanguage.English, Data(("k", "third")));

        Assert.True(m_log.Contains(LogLevel.Error, "English table exists already"));
        Assert.Equal("first", LocalizationSystem.GetString("k"));
    }

    [Fact]
    public void Look_ups_without_a_system_yield_the_key()
    {
        Assert.Null(LocalizationSystem.Instance);
        Assert.Equal("play", LocalizationSystem.GetString("play"));
        Assert.Equal(LocalizationLanguage.English, LocalizationSystem.Language);
    }

    [Theory]
    [InlineData(LocalizationLanguage.English, "English", "ENG")]
    [InlineData(LocalizationLanguage.German, "Deutsch", "DE")]
    [InlineData(LocalizationLanguage.Count, null, null)]
    public void Language_names(LocalizationLanguage language, string? name, string? shortName)
    {
        Assert.Equal(name, LocalizationSystem.GetLanguageName(language));
        Assert.Equal(shortName, LocalizationSystem.GetLanguageShortName(language));
    }
}
