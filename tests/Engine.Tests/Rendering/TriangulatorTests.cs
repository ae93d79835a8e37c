/*
 * Runs the triangulator over convex and concave polygons in both windings and checks the result
 * geometrically instead of against fixed index lists, so any valid way of cutting passes.
 * AssertCovers combines three conditions: matching orientation, centroids inside the polygon and
 * areas that add up to the whole. Inside and Star are small helpers for the centroid test and the
 * test data.
 */
using System.Numerics;

using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class TriangulatorTests
{
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "L shape", [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 4), new(0, 4)] },
        { "comb", [new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)] },
        { "star", Star(7) },
        { "arrow head with a notch", [new(0, 0), new(2, 1), new(4, 0), new(2, 4)] },
        { "square", [new(0, 0), new(1, 0), new(1, 1), new(0, 1)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void Concave_and_convex_polygons_of_either_winding_are_covered_exactly_by_n_minus_two_triangles(string name, Vector2[] polygon)
    {
        // Reversing the points flips the sign of the polygon's area while the shape stays the
        // same.
        foreach (var points in new[] { polygon, polygon.Reverse().ToArray() })
        {
            var triangles = new List<int>();
            Assert.True(Triangulator.Triangulate(points, triangles, []), name);
            AssertCovers(points, triangles, name);

            // The list is reused, so the indices of the first call must go before the count is
            // checked again.
            triangles.Clear();
            Assert.True(Triangulator.TriangulateAny(points, triangles), name);
            AssertCovers(points, triangles, name);
        }
    }

    [Fact]
    public void A_polygon_without_area_yields_no_triangles()
    {
        var triangles = new List<int>();
        // Four points on one line enclose nothing, and two points cannot form a triangle; both
        // report false.
        Assert.False(Triangulator.Triangulate([new(0, 0), new(1, 0), new(2, 0), new(3, 0)], triangles, []));
        Assert.Empty(triangles);
        Assert.False(Triangulator.TriangulateAny([new(0, 0), new(1, 1)], triangles));
    }

    /// <summary>n − 2 triangles of one orientation, each inside the polygon, whose areas add up to its area.</summary>
    private static void AssertCovers(Vector2[] polygon, List<int> triangles, string name)
    {
        Assert.Equal((polygon.Length - 2) * 3, triangles.Count);
        // The first triangle sets the orientation for the rest. If it were flat, the sign would be
        // 0 and the loop's first check would fail.
        var sign = MathF.Sign(Triangulator.SignedArea([polygon[triangles[0]], polygon[triangles[1]], polygon[triangles[2]]]));
        var total = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            Vector2 a = polygon[triangles[i]], b = polygon[triangles[i + 1]], c = polygon[triangles[i + 2]];
            var area = Triangulator.SignedArea([a, b, c]);
            Assert.True(area * sign > 0f, $"{name}: triangle {i / 3} is flipped or flat");
            Assert.True(Inside(polygon, (a + b + c) / 3f), $"{name}: triangle {i / 3} lies outside");
            total += MathF.Abs(area);
        }

        // For the L shape, 6 points give 4 triangles whose areas must sum to 4 + 3 = 7. An overlap
        // or a gap would change the sum.
        Assert.Equal(MathF.Abs(Triangulator.SignedArea(polygon)), total, 3);
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed by a ray going right from the point, where an odd
    /// number means inside. The strict comparison on both ends counts a shared corner once and
    /// skips horizontal edges, which keeps the division from hitting zero.
    /// </summary>
    private static bool Inside(Vector2[] polygon, Vector2 point)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            if ((polygon[i].Y > point.Y) != (polygon[j].Y > point.Y)
                && point.X < ((polygon[j].X - polygon[i].X) * (point.Y - polygon[i].Y) / (polygon[j].Y - polygon[i].Y)) + polygon[i].X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// Alternates radius 3 and 1.2 around the circle. Seven tips give 14 points about 25.7 degrees
    /// apart, with a notch after every tip.
    /// </summary>
    private static Vector2[] Star(int tips)
    {
        var points = new Vector2[tips * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var radius = i % 2 == 0 ? 3f : 1.2f;
            var angle = MathF.PI * i / tips;
            points[i] = new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }

        return points;
    }
}
