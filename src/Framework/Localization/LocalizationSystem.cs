using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;
using Fletch.Engine.Scenes;

namespace TesselHelpers;

/// <summary>
/// The key-to-text tables of the game's languages. One instance lives in the boot scene and survives scene changes;
/// texts are looked up statically in the current language, and a key without a text shows as itself. Screens show
/// their texts through <see cref="LocalizedText"/>, which follows <see cref="LanguageChanged"/>.
/// </summary>
/// <remarks>
/// The tables come from the data fields when a template sets them, otherwise from the content assets
/// <c>data/localization/english</c>, <c>german</c>, <c>french</c> and <c>spanish</c>. A table that cannot be loaded is
/// reported with its path by the content registry and left empty, so its look-ups yield the keys. The language is
/// the player's choice kept in the preferences (<see cref="LanguagePreferenceKey"/>); on the first start it is the
/// system's (<see cref="SystemLocale"/>) and is kept from then on.
/// </remarks>
public sealed class LocalizationSystem : Component
{
    public const string EnglishDataId = "data/localization/english";
    public const string GermanDataId = "data/localization/german";
    public const string FrenchDataId = "data/localization/french";
    public const string SpanishDataId = "data/localization/spanish";

    /// <summary>Preference holding the chosen language's code ("en", "de", "fr", "es").</summary>
    public const string LanguagePreferenceKey = "language";

    private static readonly CultureInfo[] s_cultures = BuildCultures();
    private static LocalizationSystem? s_instance;

    public LocalizationData? m_englishData;
    public LocalizationData? m_germanData;
    public LocalizationData? m_frenchData;
    public LocalizationData? m_spanishData;

    private readonly Dictionary<LocalizationLanguage, Dictionary<string, string>> m_tables = new();
    private LocalizationLanguage m_currentLanguage = LocalizationLanguage.English;

    static LocalizationSystem() => EngineRuntime.RuntimeCreated += static _ =>
    {
        s_instance = null;
        LanguageChanged = null;
    };

    /// <summary>Raised after the current language changed, so that shown texts can be laid out again.</summary>
    public static event Action<LocalizationLanguage>? LanguageChanged;

    public static LocalizationSystem? Instance => s_instance;

    /// <summary>
    /// The system, made on first use as a scene object of its own that outlives scene changes (the boot splash's
    /// title is the first text to ask). Null without a runtime or when the content has no English table.
    /// </summary>
    public static LocalizationSystem? EnsureInstance()
    {
        if (s_instance is not null && IsAlive(s_instance))
        {
            return s_instance;
        }

        if (!EngineRuntime.Exists || !Resources.TryGet<LocalizationData>(EnglishDataId, out _))
        {
            return null;
        }

        return new SceneObject(nameof(LocalizationSystem)).AddComponent<LocalizationSystem>();
    }

    /// <summary>The current language; a change is announced through <see cref="LanguageChanged"/>.</summary>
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

            if (!IsLanguage(value))
            {
                Log.Error($"Localization: {value} is not a language; the language stays {s_instance.m_currentLanguage}.");
                return;
            }

            if (s_instance.m_currentLanguage == value)
            {
                return;
            }

            s_instance.m_currentLanguage = value;
            AdOverlayTexts.Apply(value);
            LanguageChanged?.Invoke(value);
        }
    }

    /// <summary>Number and date conventions of the current language (digit grouping, decimal mark).</summary>
    public static CultureInfo Culture => GetCulture(Language);

    public static bool IsLanguage(LocalizationLanguage language) => language is >= 0 and < LocalizationLanguage.Count;

    public static CultureInfo GetCulture(LocalizationLanguage language) =>
        IsLanguage(language) ? s_cultures[(int)language] : s_cultures[0];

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
    /// The text of <paramref name="key"/> with its placeholders ({0}, {1:N0} …) filled in the current language's
    /// conventions. A text whose placeholders do not match the arguments is logged and shown unfilled.
    /// </summary>
    public static string Format(string key, params ReadOnlySpan<object?> arguments) => FormatIn(Language, key, arguments);

    public static string FormatIn(LocalizationLanguage language, string key, params ReadOnlySpan<object?> arguments)
    {
        FindLocalizedString(language, key, out string format);
        try
        {
            return string.Format(GetCulture(language), format, arguments);
        }
        catch (FormatException)
        {
            Log.Error($"Localization: the {language} text of '{key}' does not fit its {arguments.Length} value(s): \"{format}\".");
            return format;
        }
    }

    /// <summary>A whole number for display, grouped by the current language ("12,500", "12.500", "12 500").</summary>
    public static string FormatNumber(long value) => WholeNumberTexts.FormatGrouped(value, Culture);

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

    /// <summary>The keys of one language's table (empty without a system or table).</summary>
    public static IReadOnlyCollection<string> GetKeys(LocalizationLanguage language) =>
        s_instance is not null && s_instance.m_tables.TryGetValue(language, out Dictionary<string, string>? table)
            ? table.Keys
            : [];

    /// <summary>The language's own name, as a player looks for it in a list.</summary>
    public static string? GetLanguageName(LocalizationLanguage language) => language switch
    {
        LocalizationLanguage.English => "English",
        LocalizationLanguage.German => "Deutsch",
        LocalizationLanguage.French => "Français",
        LocalizationLanguage.Spanish => "Español",
        _ => null,
    };

    public static string? GetLanguageShortName(LocalizationLanguage language) => language switch
    {
        LocalizationLanguage.English => "ENG",
        LocalizationLanguage.German => "DE",
        LocalizationLanguage.French => "FR",
        LocalizationLanguage.Spanish => "ES",
        _ => null,
    };

    /// <summary>The ISO 639-1 code kept in the preferences.</summary>
    public static string GetLanguageCode(LocalizationLanguage language) => language switch
    {
        LocalizationLanguage.German => "de",
        LocalizationLanguage.French => "fr",
        LocalizationLanguage.Spanish => "es",
        _ => "en",
    };

    /// <summary>Reads a two- or three-letter language code ("de", "deu", "ger", case ignored).</summary>
    public static bool TryParseLanguageCode(ReadOnlySpan<char> code, out LocalizationLanguage language)
    {
        Span<char> lower = stackalloc char[3];
        if (code.Length is < 2 or > 3 || code.ToLowerInvariant(lower) < 0)
        {
            language = LocalizationLanguage.English;
            return false;
        }

        language = lower[..code.Length] switch
        {
            "en" or "eng" => LocalizationLanguage.English,
            "de" or "deu" or "ger" => LocalizationLanguage.German,
            "fr" or "fra" or "fre" => LocalizationLanguage.French,
            "es" or "spa" => LocalizationLanguage.Spanish,
            _ => LocalizationLanguage.Count,
        };

        bool found = language != LocalizationLanguage.Count;
        if (!found)
        {
            language = LocalizationLanguage.English;
        }

        return found;
    }

    /// <summary>Switches to <paramref name="language"/> and keeps the choice in the preferences.</summary>
    public static void ChooseLanguage(LocalizationLanguage language)
    {
        Language = language;
        if (s_instance is not null && Language == language)
        {
            Preferences.SetString(LanguagePreferenceKey, GetLanguageCode(language));
            Preferences.Save();
        }
    }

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

    /// <summary>Builds every language's table from its data; meant for a system whose tables are empty.</summary>
    public void Init()
    {
        AddLanguage(LocalizationLanguage.English, m_englishData ?? new LocalizationData());
        AddLanguage(LocalizationLanguage.German, m_germanData ?? new LocalizationData());
        AddLanguage(LocalizationLanguage.French, m_frenchData ?? new LocalizationData());
        AddLanguage(LocalizationLanguage.Spanish, m_spanishData ?? new LocalizationData());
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
        m_frenchData ??= Resources.Get<LocalizationData>(FrenchDataId);
        m_spanishData ??= Resources.Get<LocalizationData>(SpanishDataId);
        Init();
        m_currentLanguage = StartLanguage();
        AdOverlayTexts.Apply(m_currentLanguage);
    }

    protected override void OnDestruction()
    {
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    /// <summary>The kept choice, or on the first start the system's language, which is kept from then on.</summary>
    private static LocalizationLanguage StartLanguage()
    {
        if (TryParseLanguageCode(Preferences.GetString(LanguagePreferenceKey), out LocalizationLanguage kept))
        {
            return kept;
        }

        LocalizationLanguage system = SystemLocale.CurrentLanguage();
        Preferences.SetString(LanguagePreferenceKey, GetLanguageCode(system));
        Preferences.Save();
        return system;
    }

    /// <summary>
    /// Number conventions per language, written out rather than taken from the system's culture data, so that every
    /// machine (and the invariant globalization mode) shows the same texts.
    /// </summary>
    private static CultureInfo[] BuildCultures()
    {
        var cultures = new CultureInfo[(int)LocalizationLanguage.Count];
        cultures[(int)LocalizationLanguage.English] = Culture(",", ".");
        cultures[(int)LocalizationLanguage.German] = Culture(".", ",");

        // French groups digits with a narrow no-break space, so a number never breaks across lines.
        cultures[(int)LocalizationLanguage.French] = Culture("\u202F", ",");
        cultures[(int)LocalizationLanguage.Spanish] = Culture(".", ",");
        return cultures;

        static CultureInfo Culture(string group, string decimalMark)
        {
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            NumberFormatInfo numbers = culture.NumberFormat;
            numbers.NumberGroupSeparator = group;
            numbers.NumberDecimalSeparator = decimalMark;
            numbers.NumberGroupSizes = [3];
            numbers.PercentGroupSeparator = group;
            numbers.PercentDecimalSeparator = decimalMark;
            numbers.NegativeSign = "-";
            return CultureInfo.ReadOnly(culture);
        }
    }
}
