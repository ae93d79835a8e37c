using System.Globalization;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    public enum TimeFormat
    {
        HoursMinutesSeconds = 0,
        MinutesSeconds = 1,
        Seconds = 2,
    }

    /// <summary>A number suffix for large amounts; kept with its table for labels that want abbreviations.</summary>
    public readonly record struct Abbrevation(long key, string value);

    // Largest first. No formatting operation uses the table at present: coin labels show plain numbers.
    private static readonly Abbrevation[] s_abbrevations =
    [
        new(1_000_000_000_000, "T"),
        new(1_000_000_000, "B"),
        new(1_000_000, "M"),
        new(1_000, "K"),
    ];

    internal static ReadOnlySpan<Abbrevation> Abbrevations => s_abbrevations;

    /// <summary>
    /// The amount as a plain number in the current culture's general format (no group separators, no abbreviation).
    /// <paramref name="noExtraZeroes"/> has no effect.
    /// </summary>
    public static string FormatIdleGameGold(double number, bool noExtraZeroes = false) =>
        WholeNumberTexts.Format(number, CultureInfo.CurrentCulture);

    /// <inheritdoc cref="FormatIdleGameGold(double, bool)"/>
    public static string FormatIdleGameGold(long number, bool noExtraZeroes = false) =>
        WholeNumberTexts.Format(number, CultureInfo.CurrentCulture);

    /// <summary>Milliseconds as "hh:mm:ss", "mm:ss" or "ss" (whole days are dropped); other formats give "".</summary>
    public static string FormatTime(long timeMS, TimeFormat format)
    {
        TimeSpan time = TimeSpan.FromMilliseconds(timeMS);
        return format switch
        {
            TimeFormat.HoursMinutesSeconds => string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}:{2:D2}", time.Hours, time.Minutes, time.Seconds),
            TimeFormat.MinutesSeconds => string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}", time.Minutes, time.Seconds),
            TimeFormat.Seconds => string.Format(CultureInfo.CurrentCulture, "{0:D2}", time.Seconds),
            _ => string.Empty,
        };
    }

    /// <summary>Two decimals, or the whole number alone when the decimals would be "00".</summary>
    public static string FormatDouble(double myNumber)
    {
        string text = string.Format(CultureInfo.CurrentCulture, "{0:0.00}", myNumber);
        if (!text.EndsWith("00", StringComparison.Ordinal))
        {
            return text;
        }

        // Drop the separator and the zero decimals of the rounded text rather than truncating the number,
        // which would turn 2.999 ("3.00") into "2".
        string separator = NumberFormatInfo.CurrentInfo.NumberDecimalSeparator;
        return text[..^(separator.Length + 2)];
    }

    /// <summary>The number with the current culture's group separators and no decimals.</summary>
    public static string FormatLongNumber(long number) => string.Format(CultureInfo.CurrentCulture, "{0:n0}", number);

    public static string FormatTimeSpanHHMMSS(TimeSpan timeSpan) =>
        string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}:{2:00}", timeSpan.Hours, timeSpan.Minutes, timeSpan.Seconds);

    public static string FormatTimeSpanMMSS(TimeSpan timeSpan) =>
        string.Format(CultureInfo.CurrentCulture, "{0:00}:{1:00}", timeSpan.Minutes, timeSpan.Seconds);

    /// <summary>A fraction (0.5 = half) as a whole percentage in the invariant culture.</summary>
    public static string FormatFloatPercentage(float percentage) => percentage.ToString("P0", CultureInfo.InvariantCulture);
}
