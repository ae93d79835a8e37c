/*
 * Checks the polygons that FillGeometry.Build makes for partly filled images, in a rect whose
 * sides run from 0 to 1. The local Build helper returns the points as an array, which the tests
 * read as a triangle fan around point 0. FanArea compares the covered area with the fill amount,
 * and FanContains probes single points to see which side was filled.
 */
using System.Numerics;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class FillGeometryTests
{
    /// <summary>
    /// Points are written to stack memory that ends with this method, so the used part, the first
    /// count entries, is copied to an array. MaxPoints must be enough for any fill.
    /// </summary>
    private static Vector2[] Build(FillMethod method, int origin, float amount, bool clockwise)
    {
        Span<Vector2> points = stackalloc Vector2[FillGeometry.MaxPoints];
        var count = FillGeometry.Build(method, origin, amount, clockwise, points);
        return points[..count].ToArray();
    }

    /// <summary>
    /// Adds the unsigned area of each fan triangle, so the winding does not matter, but overlapping
    /// triangles would count twice. A full rect of four corners gives 0.5 + 0.5 = 1; fewer than
    /// three points give 0.
    /// </summary>
    private static float FanArea(Vector2[] polygon)
    {
        var area = 0f;
        for (var i = 1; i < polygon.Length - 1; i++)
        {
            var a = polygon[0];
            var b = polygon[i];
            var c = polygon[i + 1];
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) * 0.5f;
        }

        return area;
    }

    /// <summary>
    /// Walks the same triangles as FanArea; with fewer than three points there are none, and the
    /// answer is false.
    /// </summary>
    private static bool FanContains(Vector2[] polygon, Vector2 p)
    {
        for (var i = 1; i < polygon.Length - 1; i++)
        {
            if (InTriangle(p, polygon[0], polygon[i], polygon[i + 1]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The point is inside unless the three cross products have mixed signs. This works for either
    /// winding, and a point exactly on an edge counts as inside, since zero is neither sign.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => ((u.X - o.X) * (v.Y - o.Y)) - ((u.Y - o.Y) * (v.X - o.X));
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        return !((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0));
    }

    /// <summary>
    /// A radial amount is a share of the angle, which equals the share of the area only at
    /// symmetric angles. Radial360 at 0.25 is a quadrant, area 0.25, but at 0.1 the 36° wedge would
    /// cover only about 0.091. New radial rows therefore need amounts that fall on the axes or
    /// diagonals.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Radial180, 0.5f)]
    [InlineData(FillMethod.Radial90, 0.5f)]
    [InlineData(FillMethod.Radial90, 1f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.7f)]
    public void Fill_covers_the_amount_of_the_rect_at_symmetric_angles(FillMethod method, float amount)
    {
        for (var origin = 0; origin < 4; origin++)
        {
            foreach (var clockwise in new[] { true, false })
            {
                // Linear fills run through origins 2 and 3 as well, and must still cover the
                // amount.
                Assert.Equal(amount, FanArea(Build(method, origin, amount, clockwise)), 3);
            }
        }
    }

    [Theory]
    // From the bottom, clockwise: down, left, up, right.
    [InlineData(0, true, 0.2f, 0.2f, true)]
    [InlineData(0, true, 0.8f, 0.2f, false)]
    [InlineData(0, false, 0.8f, 0.2f, true)]
    [InlineData(0, false, 0.2f, 0.2f, false)]
    // From the top, clockwise: up, right.
    [InlineData(2, true, 0.8f, 0.8f, true)]
    [InlineData(2, true, 0.2f, 0.8f, false)]
    // From the left, clockwise: left, up.
    [InlineData(3, true, 0.2f, 0.8f, true)]
    [InlineData(3, true, 0.2f, 0.2f, false)]
    public void Radial360_quarter_lies_in_the_quadrant_after_its_origin(int origin, bool clockwise, float x, float y, bool inside)
    {
        // A quarter fill is exactly one quadrant, and the probe points lie well inside the
        // quadrants, away from shared edges.
        var fan = Build(FillMethod.Radial360, origin, 0.25f, clockwise);
        Assert.Equal(inside, FanContains(fan, new Vector2(x, y)));
    }

    [Fact]
    public void Linear_fills_grow_from_their_origin_and_nothing_shows_at_zero()
    {
        // Origin 1 is the right edge, so a quarter covers x from 0.75 to 1.
        var fromRight = Build(FillMethod.Horizontal, 1, 0.25f, true);
        Assert.True(FanContains(fromRight, new Vector2(0.9f, 0.5f)));
        Assert.False(FanContains(fromRight, new Vector2(0.7f, 0.5f)));

        // Origin 0 is the bottom edge, so half covers y from 0 to 0.5.
        var fromBottom = Build(FillMethod.Vertical, 0, 0.5f, true);
        Assert.True(FanContains(fromBottom, new Vector2(0.5f, 0.4f)));
        Assert.False(FanContains(fromBottom, new Vector2(0.5f, 0.6f)));

        Assert.Empty(Build(FillMethod.Radial360, 0, 0f, true));
    }

    [Fact]
    public void Radial90_turns_about_its_corner()
    {
        var fan = Build(FillMethod.Radial90, 0, 0.5f, true);
        // The first point is the centre of the turn, here the lower-left corner. Half of the 90°
        // sweep ends on the diagonal y = x, which separates the two probes below.
        Assert.Equal(Vector2.Zero, fan[0]);

        // Clockwise from the left edge (up): the upper-left half is filled first.
        Assert.True(FanContains(fan, new Vector2(0.2f, 0.8f)));
        Assert.False(FanContains(fan, new Vector2(0.8f, 0.2f)));
    }
}
