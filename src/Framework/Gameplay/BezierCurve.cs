using System.Numerics;

namespace TesselHelpers;

/// <summary>Cubic Bézier curves in space, used to lay out rope sections.</summary>
public static class BezierCurve
{
    private const float SampleStep = 0.1f;

    /// <summary>The point at <paramref name="t"/> by de Casteljau's construction; <paramref name="t"/> is not clamped.</summary>
    public static Vector3 DeCasteljausAlgorithm(Vector3 A, Vector3 B, Vector3 C, Vector3 D, float t)
    {
        float u = 1f - t;
        Vector3 Q = (u * A) + (t * B);
        Vector3 R = (u * B) + (t * C);
        Vector3 S = (u * C) + (t * D);
        Vector3 P = (u * Q) + (t * R);
        Vector3 T = (u * R) + (t * S);
        return (u * P) + (t * T);
    }

    /// <summary>
    /// Replaces the content of <paramref name="allRopeSections"/> with the curve sampled every 0.1 of its parameter,
    /// followed by <paramref name="D"/> itself. The step accumulates in single precision and passes 1 after ten
    /// additions, so the list always holds 11 points: t = 0, 0.1, …, 0.9 and then D exactly.
    /// </summary>
    public static void GetBezierCurve(Vector3 A, Vector3 B, Vector3 C, Vector3 D, List<Vector3> allRopeSections)
    {
        allRopeSections.Clear();

        float t = 0f;
        while (t <= 1f)
        {
            allRopeSections.Add(DeCasteljausAlgorithm(A, B, C, D, t));
            t += SampleStep;
        }

        allRopeSections.Add(D);
    }
}
