using System.Globalization;

namespace Fletch.Tools;

/// <summary>
/// One measured figure of <c>fletch bench</c>, printed as one line with its goal and whether it is met;
/// <see cref="Met"/> is null when the goal is judged elsewhere (a comparison the app cannot make).
/// </summary>
internal sealed record BenchFigure(string Name, double Value, string Unit, string Goal, bool? Met, string Detail = "")
{
    public string Format()
    {
        string value = Value.ToString(Math.Abs(Value) >= 100 ? "0" : Math.Abs(Value) >= 10 ? "0.0" : "0.000", CultureInfo.InvariantCulture);
        string detail = Detail.Length == 0 ? string.Empty : $" ({Detail})";
        string verdict = Met switch { true => "met", false => "MISSED", null => "judged there" };
        return $"{Name}: {value} {Unit}{detail}; goal {Goal}: {verdict}";
    }
}
