using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>
/// The visible part of a filled image as a polygon in the rect's normalized space ([0,1]², y up). Linear fills give
/// a rectangle; radial fills a fan around their centre (first point) that is star-shaped from it, so a triangle
/// fan from the first point covers it exactly. Radial sweeps are angles in normalized space.
/// </summary>
public static class FillGeometry
{
    /// <summary>Enough room for any fill polygon.</summary>
    public const int MaxPoints = 8;

    /// <summary>Writes the polygon into <paramref name="points"/> and returns its length (0 when nothing shows).</summary>
    public static int Build(FillMethod method, int origin, float amount, bool clockwise, Span<Vector2> points)
    {
        amount = Mathf.Clamp01(amount);
        if (amount <= 0f)
        {
            return 0;
        }

        switch (method)
        {
            case FillMethod.Horizontal:
                var x0 = origin == 1 ? 1f - amount : 0f;
                return Quad(points, x0, 0f, x0 + amount, 1f);
            case FillMethod.Vertical:
                var y0 = origin == 1 ? 1f - amount : 0f;
                return Quad(points, 0f, y0, 1f, y0 + amount);
        }

        var (center, start, arc) = RadialSetup(method, origin & 3);
        float from, sweep;
        if (clockwise)
        {
            from = start;
            sweep = -arc * amount;
        }
        else
        {
            from = start - arc;
            sweep = arc * amount;
        }

        return Wedge(points, center, from, sweep);
    }

    /// <summary>Centre, clockwise start angle (degrees, counter-clockwise from +x) and total arc of a radial fill.</summary>
    private static (Vector2 Center, float Start, float Arc) RadialSetup(FillMethod method, int origin) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0f, 0f), 90f, 90f),
            1 => (new Vector2(0f, 1f), 0f, 90f),
            2 => (new Vector2(1f, 1f), -90f, 90f),
            _ => (new Vector2(1f, 0f), 180f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0f), 180f, 180f),
            1 => (new Vector2(0f, 0.5f), 90f, 180f),
            2 => (new Vector2(0.5f, 1f), 0f, 180f),
            _ => (new Vector2(1f, 0.5f), -90f, 180f),
        },
        _ => origin switch
        {
            0 => (new Vector2(0.5f, 0.5f), -90f, 360f),
            1 => (new Vector2(0.5f, 0.5f), 0f, 360f),
            2 => (new Vector2(0.5f, 0.5f), 90f, 360f),
            _ => (new Vector2(0.5f, 0.5f), 180f, 360f),
        },
    };

    private static int Quad(Span<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points[0] = new Vector2(x0, y0);
        points[1] = new Vector2(x0, y1);
        points[2] = new Vector2(x1, y1);
        points[3] = new Vector2(x1, y0);
        return 4;
    }

    private static int Wedge(Span<Vector2> points, Vector2 center, float fromDegrees, float sweepDegrees)
    {
        var count = 0;
        points[count++] = center;
        points[count++] = BoundaryPoint(center, fromDegrees);

        // Corners strictly inside the sweep, in sweep order.
        Span<Vector2> corners = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        Span<float> along = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        var found = 0;
        var magnitude = MathF.Abs(sweepDegrees);
        var sign = MathF.Sign(sweepDegrees);
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - center;
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var delta = Mathf.Repeat((angle - fromDegrees) * sign, 360f);
            if (delta > 1e-3f && delta < magnitude - 1e-3f)
            {
                var at = found++;
                along[at] = delta;
                order[at] = i;
                for (var j = at; j > 0 && along[j - 1] > along[j]; j--)
                {
                    (along[j - 1], along[j]) = (along[j], along[j - 1]);
                    (order[j - 1], order[j]) = (order[j], order[j - 1]);
                }
            }
        }

        for (var i = 0; i < found; i++)
        {
            points[count++] = corners[order[i]];
        }

        points[count++] = BoundaryPoint(center, fromDegrees + sweepDegrees);
        return count;
    }

    /// <summary>Where a ray from <paramref name="center"/> at an angle leaves the unit square.</summary>
    private static Vector2 BoundaryPoint(Vector2 center, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        var t = float.MaxValue;
        if (direction.X > 1e-6f)
        {
            t = MathF.Min(t, (1f - center.X) / direction.X);
        }
        else if (direction.X < -1e-6f)
        {
            t = MathF.Min(t, -center.X / direction.X);
        }

        if (direction.Y > 1e-6f)
        {
            t = MathF.Min(t, (1f - center.Y) / direction.Y);
        }
        else if (direction.Y < -1e-6f)
        {
            t = MathF.Min(t, -center.Y / direction.Y);
        }

        var point = center + (direction * t);
        return Vector2.Clamp(point, Vector2.Zero, Vector2.One);
    }
}
