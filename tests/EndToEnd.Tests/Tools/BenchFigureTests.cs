/*
 * Pins the text of a benchmark figure and the percentile and median of BenchTiming. The expected
 * strings are exact, so a change in rounding, units or punctuation fails here.
 */
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Tools;

public sealed class BenchFigureTests
{
    /// <summary>
    /// Bytes go over to KB in steps of 1024, so 1638.4 B prints as 1.6 KB. Small values keep more
    /// decimals, as 0.0504 does with 0.050, and NaN prints as n/a.
    /// </summary>
    [Theory]
    [InlineData(3.2, "B", "3.2 B")]
    [InlineData(0, "B", "0 B")]
    [InlineData(117.04, "B", "117 B")]
    [InlineData(1638.4, "B", "1.6 KB")]
    [InlineData(0.0504, "of the budget", "0.050 of the budget")]
    [InlineData(18.94, "us", "18.9 us")]
    [InlineData(double.NaN, "B", "n/a B")]
    public void Values_print_with_units_that_read(double value, string unit, string expected) =>
        Assert.Equal(expected, BenchFigure.FormatValue(value, unit));

    [Fact]
    public void A_line_names_the_goal_and_the_verdict()
    {
        Assert.Equal("alloc: 3.2 B (180 frames); goal 0 B: MISSED", new BenchFigure("alloc", 3.2, "B", "0 B", false, "180 frames").Format());
        // A verdict of null means that it is not decided here, so the line names who judges it
        // instead of a result.
        Assert.Equal("load: 9.00 us; goal <= 0.25x: judged in the suite", new BenchFigure("load", 9, "us", "<= 0.25x", null, JudgedBy: "the suite").Format());
    }

    [Fact]
    public void The_95th_percentile_is_the_nearest_rank_and_the_median_averages_the_middle_pair()
    {
        // The values run from 100 down to 1, so a result that relied on sorted input would be
        // wrong. Rank 0.95 x 100 = 95 holds the value 95, and the middle pair gives (50 + 51) / 2
        // = 50.5.
        double[] times = [.. Enumerable.Range(1, 100).Select(static i => (double)(101 - i))];
        Assert.Equal(95, BenchTiming.Percentile(times, 0.95));
        Assert.Equal(50.5, BenchTiming.Median(times));
        Assert.Equal(7, BenchTiming.Percentile([7], 0.95));
    }
}
