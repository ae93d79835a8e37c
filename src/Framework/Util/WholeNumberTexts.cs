using System.Globalization;

namespace TesselHelpers;

/// <summary>
/// Texts of whole numbers, made once per number and culture: animated counters (coins rolling up on the win screen,
/// the coin bar) show the same few hundred numbers again and again, and would otherwise make a new string at every
/// step. The cache holds at most <see cref="Capacity"/> numbers; others are formatted as they come.
/// </summary>
internal static class WholeNumberTexts
{
    public const int Capacity = 4096;

    private static readonly Dictionary<long, string> s_texts = [];
    private static readonly Lock s_lock = new();
    private static CultureInfo? s_culture;
    private static readonly Dictionary<long, string> s_grouped = [];
    private static CultureInfo? s_groupedCulture;

    /// <summary>
    /// The value in the general format of <paramref name="culture"/>, as <c>value.ToString("G", culture)</c> (which for
    /// whole values below 10^15 is the integer's text).
    /// </summary>
    public static string Format(double value, CultureInfo culture)
    {
        // Fractions, huge values and negative zero ("-0") keep the general formatter.
        if (value != Math.Floor(value) || Math.Abs(value) >= 1e15 || (value == 0 && double.IsNegative(value)))
        {
            return value.ToString("G", culture);
        }

        return Format((long)value, culture);
    }

    /// <summary>The number in <paramref name="culture"/>, as <c>whole.ToString(culture)</c>.</summary>
    public static string Format(long whole, CultureInfo culture)
    {
        lock (s_lock)
        {
            if (!ReferenceEquals(culture, s_culture))
            {
                s_texts.Clear();
                s_culture = culture;
            }

            if (s_texts.TryGetValue(whole, out var text))
            {
                return text;
            }

            text = whole.ToString(culture);
            if (s_texts.Count < Capacity)
            {
                s_texts.Add(whole, text);
            }

            return text;
        }
    }

    /// <summary>The number with its digits grouped in <paramref name="culture"/>, as <c>whole.ToString("N0", culture)</c>.</summary>
    public static string FormatGrouped(long whole, CultureInfo culture)
    {
        lock (s_lock)
        {
            if (!ReferenceEquals(culture, s_groupedCulture))
            {
                s_grouped.Clear();
                s_groupedCulture = culture;
            }

            if (s_grouped.TryGetValue(whole, out var text))
            {
                return text;
            }

            text = whole.ToString("N0", culture);
            if (s_grouped.Count < Capacity)
            {
                s_grouped.Add(whole, text);
            }

            return text;
        }
    }
}
