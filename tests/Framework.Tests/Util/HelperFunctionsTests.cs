/*
 * Checks the stateless helpers for comparison, angles, interpolation, 2D geometry and text
 * formatting. Most tests pass plain values in and compare the result, with rows chosen at the
 * limits: touching edges, halves, segment ends and undefined enum values. Two depend on
 * surrounding state: the random vector test creates a seeded runtime first, and the number
 * formatting test switches the thread's culture and puts it back.
 */
using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Framework.Tests.Util;

public sealed class HelperFunctionsTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 10f, 0f, 5f, 5f, true)] // touching at the edge x = 10
    [InlineData(0f, 0f, 10f, 10f, 10f, 10f, 1f, 1f, true)] // touching at a corner
    [InlineData(0f, 0f, 10f, 10f, 2f, 2f, 1f, 1f, true)] // one inside the other
    [InlineData(0f, 0f, 10f, 10f, 10.01f, 0f, 5f, 5f, false)]
    [InlineData(0f, 0f, 10f, 10f, 0f, -6f, 5f, 5f, false)]
    public void Contains_reports_overlapping_or_touching_rectangles(
        float x1, float y1, float w1, float h1, float x2, float y2, float w2, float h2, bool expected)
    {
        var one = new Rect(x1, y1, w1, h1);
        var two = new Rect(x2, y2, w2, h2);

        // Asked both ways round: despite its name the helper is a symmetric overlap test, so a
        // small rectangle "contains" the large one around it.
        Assert.Equal(expected, HelperFunctions.Contains(one, two));
        Assert.Equal(expected, HelperFunctions.Contains(two, one));
    }

    [Fact]
    public void Comparisons_are_exact_by_default_and_tolerant_with_an_epsilon()
    {
        Assert.True(HelperFunctions.CompareFloat(0.3f, 0.3f));
        // BitIncrement gives the next float above 1, the smallest difference the exact comparison
        // can meet.
        Assert.False(HelperFunctions.CompareFloat(1f, MathF.BitIncrement(1f)));
        Assert.True(HelperFunctions.CompareFloat(1f, 1.005f, 0.01f));
        // 1, 1.5 and 0.5 are exact in binary, so the difference equals the epsilon without
        // rounding error and shows that the limit is excluded.
        Assert.False(HelperFunctions.CompareFloat(1f, 1.5f, 0.5f)); // strictly less

        Assert.True(HelperFunctions.CompareVector2(new Vector2(1f, 1f), new Vector2(1.003f, 0.996f), 0.01f));
        // Each component differs by less than 0.01, but the distance is 0.006 · √3 ≈ 0.0104. The
        // epsilon limits the distance, not the single components.
        Assert.False(HelperFunctions.CompareVector3(Vector3.Zero, new Vector3(0.006f, 0.006f, 0.006f), 0.01f));

        var red = new Color(1f, 0f, 0f, 1f);
        Assert.True(HelperFunctions.CompareColors(red, red with { A = 0.2f }, ignoreAlpha: true));
        Assert.False(HelperFunctions.CompareColors(red, red with { A = 0.2f }));
    }

    [Fact]
    public void Angles_and_vectors_convert_in_degrees()
    {
        Assert.Equal(90f, HelperFunctions.GetAngleByVector2(new Vector2(0f, 2f)), 4);
        // Needs the signs of both components: the ratio y / x alone is 1 here, the same as for 45
        // degrees.
        Assert.Equal(-135f, HelperFunctions.GetAngleByVector2(new Vector2(-1f, -1f)), 4);
        Vector2 up = HelperFunctions.GetVector2ByAngle(90f);
        Assert.Equal(0f, up.X, 5);
        Assert.Equal(1f, up.Y, 5);
        // The XZ pair treats the ground plane as 2D: Y is dropped one way and comes back as 0 the
        // other way.
        Assert.Equal(new Vector2(1f, 3f), HelperFunctions.ToXZ2D(new Vector3(1f, 2f, 3f)));
        Assert.Equal(new Vector3(1f, 0f, 2f), HelperFunctions.ToXZ3D(new Vector2(1f, 2f)));
        Assert.Equal(new Vector3(1f, 2f, 0f), HelperFunctions.ToVector3(new Vector2(1f, 2f)));
    }

    [Fact]
    public void GetRandomVector_stays_within_its_ring_sector()
    {
        // The helper draws from the engine's random source, so a runtime must exist; the seed
        // makes the 200 draws repeatable.
        Fletch.Engine.Hosting.EngineRuntime.Create(new Fletch.Engine.Hosting.EngineOptions { Seed = 7 });

        for (int i = 0; i < 200; i++)
        {
            Vector2 v = HelperFunctions.GetRandomVector(2f, 3f, 10f, 80f);
            // The arguments are the shortest and longest length, then the smallest and largest
            // angle in degrees. The small margins absorb float rounding in the trigonometry.
            Assert.InRange(v.Length(), 2f - 1e-4f, 3f + 1e-4f);
            Assert.InRange(HelperFunctions.GetAngleByVector2(v), 10f - 1e-3f, 80f + 1e-3f);
        }
    }

    /// <summary>
    /// 0.5 goes to 0 and 1.5 to 2: a half goes to the even neighbour, not away from zero.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(-2.5f, -2f)]
    [InlineData(2.6f, 3f)]
    public void SnapPositionToGrid_rounds_halves_to_even(float value, float expected)
    {
        Assert.Equal(new Vector3(expected, expected, expected), HelperFunctions.SnapPositionToGrid(new Vector3(value, value, value)));
    }

    [Fact]
    public void Clamp_Remap_and_LerpDouble()
    {
        Assert.Equal(3, HelperFunctions.Clamp(1, 3, 5));
        Assert.Equal(4, HelperFunctions.Clamp(4, 3, 5));
        // Clamp works on any comparable type; "z" sorts after the upper bound "m" and is cut to
        // it.
        Assert.Equal("m", HelperFunctions.Clamp("z", "a", "m"));
        Assert.Equal(75f, HelperFunctions.Remap(0.5f, 0f, 1f, 50f, 100f));
        // 2 lies halfway between 1 and 3, so the result lies halfway between -10 and 0.
        Assert.Equal(-5f, HelperFunctions.Remap(2f, 1f, 3f, -10f, 0f));
        Assert.Equal(15.0, HelperFunctions.LerpDouble(10.0, 20.0, 0.5));
        // The factor is not limited to 0..1: 10 + 2 · (20 - 10) = 30.
        Assert.Equal(30.0, HelperFunctions.LerpDouble(10.0, 20.0, 2.0));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)] // an X
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 1f, 3f, true)] // touching at an end
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false)] // parallel
    [InlineData(0f, 0f, 1f, 1f, 2f, 0f, 3f, -1f, false)] // would cross beyond the ends
    public void CheckLineSegmentIntersection_finds_crossing_segments(
        float x1, float y1, float x2, float y2, float x3, float y3, float x4, float y4, bool expected)
    {
        // In the last row the lines meet at (1, 1). That is the end of the first segment but lies
        // before the start of the second, so there is no hit; a meeting point must lie on both
        // segments.
        bool actual = HelperFunctions.CheckLineSegmentIntersection(new(x1, y1), new(x2, y2), new(x3, y3), new(x4, y4));

        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData(-3f, 0f, 3f, 0f, true)] // through the circle
    [InlineData(0f, 0f, 3f, 0f, true)] // from the centre out
    [InlineData(-0.5f, 0f, 0.5f, 0f, false)] // wholly inside: the edge is not crossed
    [InlineData(-3f, 2f, 3f, 2f, false)] // passes above
    [InlineData(-3f, 0f, -2f, 0f, false)] // stops short
    public void CheckLineCircleIntersection_reports_segments_crossing_the_edge(float ax, float ay, float bx, float by, bool expected)
    {
        // The circle has radius 1 around the origin. What counts is crossing its edge, so a
        // segment wholly inside gives false like one wholly outside.
        Assert.Equal(expected, HelperFunctions.CheckLineCircleIntersection(new(ax, ay), new(bx, by), Vector2.Zero, 1f));
    }

    [Fact]
    public void Matrix_moves_a_point_along_the_direction_onto_the_plane()
    {
        var direction = new Vector3(1f, -2f, 0.5f);
        var point = new Vector3(3f, 5f, -1f);
        const float height = 1f;

        Vector3 moved = Vector3.Transform(point, HelperFunctions.CreateMatrixToMovePointOntoXZPlane(direction, height));

        // The point slides along the direction until its y equals the height: (1 - 5) / -2 = 2
        // steps, giving (5, 1, 0). This divides by direction.Y, so the direction must not be
        // parallel to the plane.
        Vector3 expected = point + (direction * ((height - point.Y) / direction.Y));
        Assert.True(Vector3.Distance(expected, moved) < 1e-4f, $"{moved} instead of {expected}");
    }

    /// <summary>
    /// 3,723,000 ms is 1 h 2 min 3 s. Shorter formats drop the larger units instead of adding them
    /// in, so minutes show 02, not 62. A value outside the enum gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(3_723_000L, HelperFunctions.TimeFormat.HoursMinutesSeconds, "01:02:03")]
    [InlineData(90_061_000L, HelperFunctions.TimeFormat.HoursMinutesSeconds, "01:01:01")] // the day is dropped
    [InlineData(3_723_000L, HelperFunctions.TimeFormat.MinutesSeconds, "02:03")]
    [InlineData(3_723_000L, HelperFunctions.TimeFormat.Seconds, "03")]
    [InlineData(3_723_000L, (HelperFunctions.TimeFormat)7, "")]
    public void FormatTime_shows_the_components_of_a_millisecond_span(long milliseconds, HelperFunctions.TimeFormat format, string expected)
    {
        Assert.Equal(expected, HelperFunctions.FormatTime(milliseconds, format));
    }

    [Theory]
    [InlineData("en-US", 1250.0, "1250", "1,250", "3.14", "3")]
    [InlineData("de-DE", 1250.0, "1250", "1.250", "3,14", "3")]
    public void Number_formatting_follows_the_current_culture(
        string culture, double coins, string gold, string grouped, string twoDecimals, string whole)
    {
        // The culture outlives the test on this thread, so it is saved here and restored in the
        // finally block even when an assertion fails.
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            Assert.Equal(gold, HelperFunctions.FormatIdleGameGold(coins, noExtraZeroes: true));
            Assert.Equal(gold, HelperFunctions.FormatIdleGameGold((long)coins));
            Assert.Equal(grouped, HelperFunctions.FormatLongNumber((long)coins));
            Assert.Equal(twoDecimals, HelperFunctions.FormatDouble(3.14159));
            // Whole numbers lose their decimals, while 3.14159 keeps two. The check comes after
            // rounding, so 2.999 counts as whole.
            Assert.Equal(whole, HelperFunctions.FormatDouble(3.0));
            Assert.Equal(whole, HelperFunctions.FormatDouble(2.999)); // rounds to "3.00", shown as 3, not truncated
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Time_spans_and_percentages_format_with_two_digits_and_whole_percent()
    {
        // One day, 5 h, 4 min, 3 s: the day is dropped from the first format, and the hours as
        // well from the second.
        var span = new TimeSpan(1, 5, 4, 3);

        Assert.Equal("05:04:03", HelperFunctions.FormatTimeSpanHHMMSS(span));
        Assert.Equal("04:03", HelperFunctions.FormatTimeSpanMMSS(span));
        Assert.Equal(0.25.ToString("P0", CultureInfo.InvariantCulture), HelperFunctions.FormatFloatPercentage(0.25f));
        // Checks only the digits, since the space before the percent sign depends on the culture
        // data.
        Assert.StartsWith("25", HelperFunctions.FormatFloatPercentage(0.25f), StringComparison.Ordinal);
    }

    [Fact]
    public void Abbreviation_table_runs_from_trillions_to_thousands()
    {
        // The sequences are compared in order, so the descending order of the units is part of the
        // rule.
        Assert.Equal(
            [(1_000_000_000_000L, "T"), (1_000_000_000L, "B"), (1_000_000L, "M"), (1_000L, "K")],
            HelperFunctions.Abbrevations.ToArray().Select(a => (a.key, a.value)));
    }
}
