/*
 * Builds both curves from nested linear interpolation: the cubic blends two quadratics over
 * overlapping control points, so t = 0 yields the first point, t = 1 the last, and values outside
 * stop there.
 */
using System.Numerics;

namespace TesselHelpers;

/// <summary>Bézier evaluation in the plane. The parameter is clamped to [0, 1].</summary>
public static class Bezier
{
    public static Vector2 EvaluateQuadratic(Vector2 a, Vector2 b, Vector2 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        Vector2 p = Vector2.Lerp(a, b, t);
        Vector2 q = Vector2.Lerp(b, c, t);
        return Vector2.Lerp(p, q, t);
    }

    public static Vector2 EvaluateCubic(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        Vector2 p = EvaluateQuadratic(a, b, c, t);
        Vector2 q = EvaluateQuadratic(b, c, d, t);
        return Vector2.Lerp(p, q, t);
    }
}
