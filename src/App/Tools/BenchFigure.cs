using System.Globalization;

namespace Fletch.Tools;

/// <summary>
/// One measured figure of <c>fletch bench</c>, printed as one line with its goal and whether it is met;
/// <see cref="Met"/> is null when the goal is judged elsewhere (<see cref="JudgedBy"/>: a comparison the app cannot
/// make itself) or when the figure has no goal of its own.
/// </summary>
internal sealed record BenchFigure(string Name, double Value, string Unit, string Goal, bool? Met, string Detail = "", string? JudgedBy = null)
{
    public string Format()
    {
        string detail = Detail.Length == 0 ? string.Empty : $" ({Detail})";
        string verdict = Met switch { true => "met", false => "MISSED", null => JudgedBy is null ? "reported" : "judged in " + JudgedBy };
        return $"{Name}: {FormatValue(Value, Unit)}{detail}; goal {Goal}: {verdict}";
    }

    /// <summary>Bytes with at most one decimal ("3.2 B", "0 B", "1.6 KB"); other units with three significant places.</summary>
    public static string FormatValue(double value, string unit)
    {
        if (double.IsNaN(value))
        {
            return "n/a " + unit;
        }

        if (unit == "B")
        {
            return FormatBytes(value);
        }

        string format = Math.Abs(value) >= 100 ? "0" : Math.Abs(value) >= 10 ? "0.0" : Math.Abs(value) >= 1 ? "0.00" : "0.000";
        return value.ToString(format, CultureInfo.InvariantCulture) + " " + unit;
    }

    public static string FormatBytes(double bytes) => Math.Abs(bytes) switch
    {
        >= 1024 * 1024 => (bytes / (1024 * 1024)).ToString("0.#", CultureInfo.InvariantCulture) + " MB",
        >= 1024 => (bytes / 1024).ToString("0.#", CultureInfo.InvariantCulture) + " KB",
        _ => bytes.ToString("0.#", CultureInfo.InvariantCulture) + " B",
    };
}
