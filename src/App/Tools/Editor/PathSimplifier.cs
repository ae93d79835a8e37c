using System.Numerics;

namespace Fletch.Tools.Editor;

/// <summary>Thins a recorded finger path to the points that shape it (Ramer–Douglas–Peucker), so a solution stays short and readable.</summary>
internal static class PathSimplifier
{
    /// <summary>Points closer than this (world units) to the line through their neighbours are dropped.</summary>
    public const float Tolerance = 0.05f;

    /// <summary>The kept points after <paramref name="start"/> (the press), the last one always among them.</summary>
    public static IReadOnlyList<Vector2> Simplify(Vector2 start, IReadOnlyList<Vector2> points, float tolerance)
    {
        if (points.Count <= 1)
        {
            return [.. points];
        }

        var all = new List<Vector2>(points.Count + 1) { start };
        all.AddRange(points);
        var keep = new bool[all.Count];
        keep[0] = keep[^1] = true;
        Mark(all, 0, all.Count - 1, tolerance, keep);
        var result = new List<Vector2>();
        for (var i = 1; i < all.Count; i++)
        {
            if (keep[i])
            {
                result.Add(all[i]);
            }
        }

        return result;
    }

    private static void Mark(List<Vector2> points, int first, int last, float tolerance, bool[] keep)
    {
        if (last <= first + 1)
        {
            return;
        }

        var farthest = -1;
        var distance = tolerance;
        for (var i = first + 1; i < last; i++)
        {
            var d = DistanceToSegment(points[i], points[first], points[last]);
            if (d > distance)
            {
                distance = d;
                farthest = i;
            }
        }

        if (farthest < 0)
        {
            return;
        }

        keep[farthest] = true;
        Mark(points, first, farthest, tolerance, keep);
        Mark(points, farthest, last, tolerance, keep);
    }

    private static float DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var along = b - a;
        var length = along.LengthSquared();
        var t = length <= 0f ? 0f : Math.Clamp(Vector2.Dot(point - a, along) / length, 0f, 1f);
        return Vector2.Distance(point, a + (along * t));
    }
}
