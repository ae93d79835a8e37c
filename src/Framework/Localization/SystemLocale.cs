using System.Globalization;

namespace TesselHelpers;

/// <summary>
/// The language the system asks for: the POSIX locale variables in their order of precedence (LC_ALL, then
/// LC_MESSAGES, then LANG), else the user interface culture of the process; English when none names a language
/// the game has.
/// </summary>
public static class SystemLocale
{
    /// <summary>When set, stands for the system's locale name (a test's or a command line's choice).</summary>
    public static string? Override { get; set; }

    /// <summary>The locale name the system reports (for example "de_DE.UTF-8" or "fr-CA").</summary>
    public static string CurrentName()
    {
        if (Override is { } chosen)
        {
            return chosen;
        }

        foreach (string variable in (ReadOnlySpan<string>)["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return value;
            }
        }

        return CultureInfo.CurrentUICulture.Name;
    }

    public static LocalizationLanguage CurrentLanguage() => LanguageOf(CurrentName());

    /// <summary>
    /// The game's language for a locale name such as "de_AT.UTF-8@euro", "fr-CA" or "es"; English for "C",
    /// "POSIX", an empty name and any language the game does not have.
    /// </summary>
    public static LocalizationLanguage LanguageOf(string? localeName)
    {
        if (string.IsNullOrWhiteSpace(localeName))
        {
            return LocalizationLanguage.English;
        }

        ReadOnlySpan<char> name = localeName.AsSpan().Trim();
        int end = name.IndexOfAny("_-.@");
        ReadOnlySpan<char> language = end >= 0 ? name[..end] : name;
        return LocalizationSystem.TryParseLanguageCode(language, out LocalizationLanguage found) ? found : LocalizationLanguage.English;
    }
}
