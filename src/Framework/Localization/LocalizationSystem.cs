using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;

namespace TesselHelpers;

/// <summary>
/// The key-to-text tables of English and German. One instance lives in the first scene and survives scene
/// changes; texts are looked up statically in the current language, and a key without a text shows as itself.
/// The game does not use it.
/// </summary>
/// <remarks>
/// The tables come from <see cref="m_englishData"/> and <see cref="m_germanData"/> when a template sets them,
/// otherwise from the content assets <see cref="EnglishDataId"/> and <see cref="GermanDataId"/>. A table that
/// cannot be loaded is reported with its path by the content registry and left empty, so its look-ups yield the
/// keys.
/// </remarks>
public sealed class LocalizationSystem : Component
{
    public const string EnglishDataId = "data/localization/english";
    public const string GermanDataId = "data/localization/german";

    private static LocalizationSystem? s_instance;

    public LocalizationData? m_englishData;
    public LocalizationData? m_germanData;

    private readonly Dictionary<LocalizationLanguage, Dictionary<string, string>> m_tables = new();
    private LocalizationLanguage m_currentLanguage = LocalizationLanguage.English;

    static LocalizationSystem() => EngineRuntime.RuntimeCreated += static _ => s_instance = null;

    public static LocalizationSystem? Instance => s_instance;

    /// <summary>The current language. Changing it affects later look-ups only; texts on screen are not refreshed.</summary>
    public static LocalizationLanguage Language
    {
        get => s_instance?.m_currentLanguage ?? LocalizationLanguage.English;
        set
        {
            if (s_instance is null)
            {
                Log.Warning($"No localization system exists; the language stays English instead of {value}.");
                return;
            }

            s_instance.m_currentLanguage = value;
        }
    }

    public static string GetString(string key)
    {
        FindLocalizedString(Language, key, out string result);
        return result;
    }

    public static string GetStringEnglish(string key)
    {
        FindLocalizedString(LocalizationLanguage.English, key, out string result);
        return result;
    }

    /// <summary>
    /// Sets <paramref name="result"/> to the text of <paramref name="key"/> in <paramref name="language"/> when it
    /// exists and is not empty, else to the key itself; returns whether a text was found.
    /// </summary>
    public static bool FindLocalizedString(LocalizationLanguage language, string key, out string result)
    {
        if (s_instance is not null
            && s_instance.m_tables.TryGetValue(language, out Dictionary<string, string>? table)
            && table.TryGetValue(key, out string? text)
            && !string.IsNullOrEmpty(text))
        {
            result = text;
            return true;
        }

        result = key;
        return false;
    }

    public static string? GetLanguageName(LocalizationLanguage language) => language switch
    {
        LocalizationLanguage.English => "English",
        LocalizationLanguage.German => "Deutsch",
        _ => null,
    };

    public static string? GetLanguageShortName(LocalizationLanguage language) => language switch
    {
        LocalizationLanguage.English => "ENG",
        LocalizationLanguage.German => "DE",
        _ => null,
    };

    /// <summary>
    /// Builds the table of <paramref name="language"/> from <paramref name="data"/>. A language added twice or a
    /// repeated key is a data error: it is logged, and the first table and the first text of a key are kept.
    /// </summary>
    public void AddLanguage(LocalizationLanguage language, LocalizationData data)
    {
        if (m_tables.ContainsKey(language))
        {
            Log.Error($"Localization: the {language} table exists already; the new data is ignored.");
            return;
        }

        var table = new Dictionary<string, string>(data.localizedStrings.Length, StringComparer.Ordinal);
        foreach (LocalizedString? entry in data.localizedStrings)
        {
            if (entry is null || string.IsNullOrEmpty(entry.key))
            {
                Log.Error($"Localization: the {language} table holds an entry without key.");
                continue;
            }

            if (!table.TryAdd(entry.key, entry.value ?? string.Empty))
            {
                Log.Error($"Localization: the {language} table repeats the key '{entry.key}'; its first text is kept.");
            }
        }

        m_tables.Add(language, table);
    }

    /// <summary>Builds both tables from the two data sets; meant for a system whose tables are empty.</summary>
    public void Init()
    {
        AddLanguage(LocalizationLanguage.English, m_englishData ?? new LocalizationData());
        AddLanguage(LocalizationLanguage.German, m_germanData ?? new LocalizationData());
    }

    protected override void OnCreated()
    {
        if (s_instance is not null && s_instance != this && IsAlive(s_instance))
        {
            // The first system stays; a newcomer from a later scene removes itself.
            DestroyImmediate(SceneObject);
            return;
        }

        s_instance = this;
        if (Transform.Parent is null)
        {
            SceneManager.DontDestroyOnLoad(SceneObject);
        }

        m_englishData ??= Resources.Get<LocalizationData>(EnglishDataId);
        m_germanData ??= Resources.Get<LocalizationData>(GermanDataId);
        Init();
    }

    protected override void OnDestruction()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }
}
