/*
 * Checks the Bezier and BezierCurve helpers against values worked out by hand or from the
 * polynomial form. The Bezier methods limit their parameter to 0 to 1, while DeCasteljausAlgorithm
 * extends the curve beyond its end points.
 */
using System.Numerics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class BezierTests
{
    private static readonly Vector2 A = new(0f, 0f);
    private static readonly Vector2 B = new(1f, 2f);
    private static readonly Vector2 C = new(4f, 0f);

    /// <summary>
    /// Values outside 0 to 1 give the end points C and A. At 0.5 the weights are 0.25, 0.5 and
    /// 0.25, so x = 0.5 x 1 + 0.25 x 4 = 1.5 and y = 0.5 x 2 = 1.
    /// </summary>
    [Theory]
    [InlineData(1.01f, 4f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.5f, 1.5f, 1f)]
    public void EvaluateQuadratic_clamps_its_parameter(float t, float x, float y)
    {
        Assert.Equal(new Vector2(x, y), Bezier.EvaluateQuadratic(A, B, C, t));
    }

    [Fact]
    public void EvaluateCubic_matches_the_polynomial_form()
    {
        var d = new Vector2(5f, 3f);
        const float t = 0.3f;
        float u = 1f - t;
        Vector2 expected = (u * u * u * A) + (3f * u * u * t * B) + (3f * u * t * t * C) + (t * t * t * d);

        Vector2 actual = Bezier.EvaluateCubic(A, B, C, d, t);

        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
        Assert.Equal(d, Bezier.EvaluateCubic(A, B, C, d, 7f));
    }

    [Fact]
    public void GetBezierCurve_gives_eleven_points_from_A_to_exactly_D_and_replaces_the_list()
    {
        var a = new Vector3(0f, 0f, 0f);
        var b = new Vector3(1f, 3f, 0f);
        var c = new Vector3(3f, 3f, 1f);
        var d = new Vector3(4.3f, 0.7f, 2f);
        // Holds a stray point to show that old content is dropped, not appended to.
        var sections = new List<Vector3> { new(99f, 99f, 99f) };

        BezierCurve.GetBezierCurve(a, b, c, d, sections);

        Assert.Equal(11, sections.Count);
        Assert.Equal(a, sections[0]);
        Assert.Equal(d, sections[10]);
        // Eleven points make ten steps of 0.1, so index 5 lies at 0.5.
        Vector3 atHalf = BezierCurve.DeCasteljausAlgorithm(a, b, c, d, 0.5f);
        Assert.Equal(atHalf.X, sections[5].X, 4);
        Assert.Equal(atHalf.Y, sections[5].Y, 4);
    }

    [Fact]
    public void DeCasteljausAlgorithm_does_not_clamp()
    {
        var a = new Vector3(0f, 0f, 0f);
        var d = new Vector3(3f, 0f, 0f);
        // The control points are evenly spaced on the x axis, so x = 3t and t = 2 gives 6.
        Vector3 beyond = BezierCurve.DeCasteljausAlgorithm(a, new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), d, 2f);

        Assert.Equal(6f, beyond.X, 4);
    }
}
