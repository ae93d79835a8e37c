using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>Splits simple polygons (convex or concave, either winding) into triangles by ear clipping.</summary>
public static class Triangulator
{
    /// <summary>
    /// Appends index triples into <paramref name="triangles"/>; returns false when the polygon is degenerate or
    /// self-intersecting enough that no ear was found (the triangles found so far stay).
    /// </summary>
    public static bool Triangulate(ReadOnlySpan<Vector2> polygon, List<int> triangles, List<int> scratch)
    {
        var count = polygon.Length;
        if (count < 3)
        {
            return false;
        }

        scratch.Clear();
        var counterClockwise = SignedArea(polygon) >= 0f;
        for (var i = 0; i < count; i++)
        {
            scratch.Add(counterClockwise ? i : count - 1 - i);
        }

        var guard = count * count;
        var index = 0;
        while (scratch.Count > 3 && guard-- > 0)
        {
            var n = scratch.Count;
            var prev = scratch[(index + n - 1) % n];
            var current = scratch[index % n];
            var next = scratch[(index + 1) % n];
            if (IsEar(polygon, scratch, prev, current, next))
            {
                triangles.Add(prev);
                triangles.Add(current);
                triangles.Add(next);
                scratch.RemoveAt(index % n);
                index = Math.Max(0, (index % n) - 1);
            }
            else
            {
                index = (index + 1) % n;
            }
        }

        if (scratch.Count == 3)
        {
            triangles.Add(scratch[0]);
            triangles.Add(scratch[1]);
            triangles.Add(scratch[2]);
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

    private static bool IsEar(ReadOnlySpan<Vector2> polygon, List<int> remaining, int prev, int current, int next)
    {
        var a = polygon[prev];
        var b = polygon[current];
        var c = polygon[next];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false; // reflex or collinear corner
        }

        foreach (var other in remaining)
        {
            if (other == prev || other == current || other == next)
            {
                continue;
            }

            var p = polygon[other];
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
