namespace TesselHelpers;

public enum LocalizationLanguage
{
    English = 0,
    German = 1,

    /// <summary>Number of languages; not a language.</summary>
    Count = 2,
}
