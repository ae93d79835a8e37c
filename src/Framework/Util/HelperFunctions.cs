using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// The framework's toolbox of small static helpers: tolerant comparisons, vector and angle helpers, geometric
/// tests, formatting (HelperFunctions.Formatting.cs), scene and canvas helpers (HelperFunctions.Scene.cs) and
/// physics helpers (HelperFunctions.Physics.cs).
/// </summary>
public static partial class HelperFunctions
{
    /// <summary>Whether |a − b| is strictly below <paramref name="epsilon"/>; the default makes it an exact test.</summary>
    public static bool CompareFloat(float a, float b, float epsilon = float.Epsilon) => MathF.Abs(a - b) < epsilon;

    public static bool CompareVector2(Vector2 a, Vector2 b, float epsilon = float.Epsilon) =>
        (a - b).LengthSquared() < epsilon * epsilon;

    public static bool CompareVector3(Vector3 a, Vector3 b, float epsilon = float.Epsilon) =>
        (a - b).LengthSquared() < epsilon * epsilon;

    public static bool CompareColors(Color a, Color b, bool ignoreAlpha = false, float epsilon = float.Epsilon) =>
        CompareFloat(a.R, b.R, epsilon)
        && CompareFloat(a.G, b.G, epsilon)
        && CompareFloat(a.B, b.B, epsilon)
        && (ignoreAlpha || CompareFloat(a.A, b.A, epsilon));

    /// <summary>Linear interpolation in double precision; <paramref name="t"/> is not clamped.</summary>
    public static double LerpDouble(double a, double b, double t) => (t * b) + ((1.0 - t) * a);

    public static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);

    public static Vector2 ToXZ2D(Vector3 vector3) => new(vector3.X, vector3.Z);

    public static Vector3 ToXZ3D(Vector2 vector2) => new(vector2.X, 0f, vector2.Y);

    /// <summary>A vector of random length in [radiusMin, radiusMax] at a random angle in [minAngle, maxAngle] degrees.</summary>
    public static Vector2 GetRandomVector(float radiusMin, float radiusMax, float minAngle, float maxAngle)
    {
        float angle = GameRandom.Range(minAngle, maxAngle) * Mathf.Deg2Rad;
        float length = GameRandom.Range(radiusMin, radiusMax);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }

    /// <summary>The direction of <paramref name="vec"/> in degrees, counter-clockwise from the x axis.</summary>
    public static float GetAngleByVector2(Vector2 vec) => MathF.Atan2(vec.Y, vec.X) * 57.29578f;

    /// <summary>The unit vector (1, 0) rotated by <paramref name="angleDeg"/> degrees about z.</summary>
    public static Vector2 GetVector2ByAngle(float angleDeg)
    {
        float radians = angleDeg * Mathf.Deg2Rad;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }

    public static T Clamp<T>(T val, T min, T max)
        where T : IComparable<T>
    {
        if (val.CompareTo(min) < 0)
        {
            return min;
        }

        return val.CompareTo(max) <= 0 ? val : max;
    }

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        ((value - from1) / (to1 - from1) * (to2 - from2)) + from2;

    /// <summary>Rounds each component to the nearest integer, halves to even.</summary>
    public static Vector3 SnapPositionToGrid(Vector3 pos) =>
        new(MathF.Round(pos.X), MathF.Round(pos.Y), MathF.Round(pos.Z));

    /// <summary>
    /// Whether the two rectangles overlap or touch on both axes. Despite the name this is not a containment test.
    /// </summary>
    public static bool Contains(Rect one, Rect two) =>
        two.X <= one.X + one.Width
        && one.X <= two.X + two.Width
        && two.Y <= one.Y + one.Height
        && one.Y <= two.Y + two.Height;

    /// <summary>Whether segment p1–p2 crosses segment p3–p4 (endpoints included; parallel segments never cross).</summary>
    public static bool CheckLineSegmentIntersection(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4)
    {
        float a = ((p2.Y - p1.Y) * (p3.X - p4.X)) - ((p2.X - p1.X) * (p3.Y - p4.Y));
        float b = ((p1.X - p3.X) * (p3.Y - p4.Y)) - ((p1.Y - p3.Y) * (p3.X - p4.X));
        float c = ((p2.X - p1.X) * (p1.Y - p3.Y)) - ((p2.Y - p1.Y) * (p1.X - p3.X));

        if (a == 0f)
        {
            return false;
        }

        if (a > 0f)
        {
            return b >= 0f && b <= a && c >= 0f && c <= a;
        }

        return b <= 0f && b >= a && c <= 0f && c >= a;
    }

    /// <summary>Whether the segment A–B crosses the edge of the circle.</summary>
    public static bool CheckLineCircleIntersection(Vector2 linePointA, Vector2 linePointB, Vector2 circlePos, float circleRadius)
    {
        Vector2 d = linePointB - linePointA;
        Vector2 f = linePointA - circlePos;
        float a = Vector2.Dot(d, d);
        float b = 2f * Vector2.Dot(d, f);
        float c = Vector2.Dot(f, f) - (circleRadius * circleRadius);
        float discriminant = (b * b) - (4f * a * c);
        if (discriminant < 0f)
        {
            return false;
        }

        float root = MathF.Sqrt(discriminant);
        float t1 = (-b - root) / (2f * a);
        float t2 = (root - b) / (2f * a);
        return (t1 >= 0f && t1 <= 1f) || (t2 >= 0f && t2 <= 1f);
    }

    /// <summary>
    /// The matrix that moves a point along direction <paramref name="v"/> onto the horizontal plane at height
    /// <paramref name="y"/>. It is laid out for System.Numerics' row vectors: use <c>Vector3.Transform(point, m)</c>.
    /// </summary>
    public static Matrix4x4 CreateMatrixToMovePointOntoXZPlane(Vector3 v, float y)
    {
        // Written as the column-vector rows (1, −vx/vy, 0, vx·y/vy), (0, 0, 0, y), (0, −vz/vy, 1, vz·y/vy),
        // (0, 0, 0, 1) and transposed into the row-vector form.
        return new Matrix4x4(
            1f, 0f, 0f, 0f,
            -v.X / v.Y, 0f, -v.Z / v.Y, 0f,
            0f, 0f, 1f, 0f,
            v.X * y / v.Y, y, v.Z * y / v.Y, 1f);
    }
}
