using System.Numerics;
using System.Runtime.InteropServices;

namespace Fletch.Engine.Rendering;

/// <summary>Splits simple polygons (convex or concave, either winding) into triangles by ear clipping.</summary>
public static class Triangulator
{
    /// <summary>
    /// Appends index triples into <paramref name="triangles"/>: a fan from the first point for convex polygons, ear
    /// clipping otherwise. Returns false when the polygon is degenerate (the triangles found so far stay).
    /// </summary>
    public static bool TriangulateAny(ReadOnlySpan<Vector2> polygon, List<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if (polygon.Length < 3)
        {
            return false;
        }

        if (IsConvex(polygon))
        {
            for (var i = 1; i < polygon.Length - 1; i++)
            {
                triangles.Add(0);
                triangles.Add(i);
                triangles.Add(i + 1);
            }

            return true;
        }

        return Triangulate(polygon, triangles, []);
    }

    /// <summary>
    /// Appends index triples into <paramref name="triangles"/>; returns false when the polygon is degenerate or
    /// self-intersecting enough that no ear was found (the triangles found so far stay). The corners still to clip
    /// form a doubly linked ring kept in <paramref name="scratch"/>, so clipping an ear costs no copying.
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> polygon, List<int> triangles, List<int> scratch)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        ArgumentNullException.ThrowIfNull(scratch);
        var count = polygon.Length;
        if (count < 3)
        {
            return false;
        }

        // Ring positions walk the polygon counter-clockwise; Vertex maps a position to the caller's index.
        var counterClockwise = SignedArea(polygon) >= 0f;
        scratch.Clear();
        CollectionsMarshal.SetCount(scratch, count * 2);
        var links = CollectionsMarshal.AsSpan(scratch);
        var next = links[..count];
        var prev = links[count..];
        for (var i = 0; i < count; i++)
        {
            next[i] = i + 1 == count ? 0 : i + 1;
            prev[i] = i == 0 ? count - 1 : i - 1;
        }

        var remaining = count;
        var current = 0;
        var sinceLastEar = 0;
        while (remaining > 3 && sinceLastEar <= remaining)
        {
            var before = prev[current];
            var after = next[current];
            if (IsEar(polygon, next, counterClockwise, before, current, after))
            {
                triangles.Add(Vertex(before, count, counterClockwise));
                triangles.Add(Vertex(current, count, counterClockwise));
                triangles.Add(Vertex(after, count, counterClockwise));
                next[before] = after;
                prev[after] = before;
                remaining--;
                sinceLastEar = 0;
                current = before;
            }
            else
            {
                // A whole lap without an ear means none will come: nothing changes until one is clipped.
                current = after;
                sinceLastEar++;
            }
        }

        if (remaining == 3)
        {
            triangles.Add(Vertex(current, count, counterClockwise));
            triangles.Add(Vertex(next[current], count, counterClockwise));
            triangles.Add(Vertex(next[next[current]], count, counterClockwise));
            return true;
        }

        return false;
    }

    /// <summary>Positive for counter-clockwise polygons in a y-up frame.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var area = 0f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            area += (polygon[j].X * polygon[i].Y) - (polygon[i].X * polygon[j].Y);
        }

        return area * 0.5f;
    }

    public static bool IsConvex(ReadOnlySpan<Vector2> polygon)
    {
        if (polygon.Length < 4)
        {
            return polygon.Length == 3;
        }

        var sign = 0;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var c = polygon[(i + 2) % polygon.Length];
            var cross = Cross(b - a, c - b);
            if (MathF.Abs(cross) < 1e-9f)
            {
                continue;
            }

            var s = cross > 0f ? 1 : -1;
            if (sign == 0)
            {
                sign = s;
            }
            else if (s != sign)
            {
                return false;
            }
        }

        return true;
    }

    private static int Vertex(int position, int count, bool counterClockwise) => counterClockwise ? position : count - 1 - position;

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, ReadOnlySpan<int> next, bool counterClockwise, int before, int current, int after)
    {
        var count = polygon.Length;
        var a = polygon[Vertex(before, count, counterClockwise)];
        var b = polygon[Vertex(current, count, counterClockwise)];
        var c = polygon[Vertex(after, count, counterClockwise)];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false; // reflex or collinear corner
        }

        for (var other = next[after]; other != before; other = next[other])
        {
            var p = polygon[Vertex(other, count, counterClockwise)];
            if (p == a || p == b || p == c)
            {
                continue;
            }

            if (PointInTriangle(p, a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool PointInTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
