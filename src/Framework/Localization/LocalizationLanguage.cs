namespace TesselHelpers;

public enum LocalizationLanguage
{
    English = 0,
    German = 1,
    French = 2,
    Spanish = 3,

    /// <summary>Number of languages; not a language.</summary>
    Count = 4,
}
