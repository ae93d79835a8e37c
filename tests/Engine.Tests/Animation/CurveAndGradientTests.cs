/*
 * Checks keyframe curves, colour gradients and damped smoothing against values worked out by hand.
 * The curve tests build an AnimationCurve from a factory, from explicit keys or through AddKey,
 * then read it with Evaluate. The gradient test samples one object before and after switching its
 * mode, so the order of its steps matters. The smoothing test feeds values and velocities back in
 * from step to step, as a frame loop would.
 */
using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Engine.Tests.Animation;

public sealed class CurveAndGradientTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)] // clamped after the last key
    [InlineData(-1f, 0f)]
    public void Linear_curves_interpolate_and_clamp(float time, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 0f, 1f, 10f).Evaluate(time), 4);

    [Fact]
    public void Ease_in_out_starts_and_ends_flat_and_is_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 2f, 1f);

        Assert.Equal(0.5f, curve.Evaluate(1f), 4);
        // Time 0.1 is u = 0.05 of the two-second span; a cubic with flat ends gives 3u^2 - 2u^3 =
        // 0.00725 there, just under the bound.
        Assert.True(curve.Evaluate(0.1f) < 0.01f);
        Assert.Equal(1f - curve.Evaluate(0.4f), curve.Evaluate(1.6f), 4);
    }

    [Fact]
    public void Tangents_shape_the_segment()
    {
        // Slope 3 at both ends of [0,1] from 0 to 1 overshoots in the first half: h10 + h11 terms.
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 3f, 3f), new Keyframe(1f, 1f, 3f, 3f));
        var t = 0.25f;
        // At t = 0.25 the terms are 0.421875 + 0.15625 - 0.140625 = 0.4375, well above the 0.25 of
        // a straight line.
        var expected = (((t * t * t) - (2f * t * t) + t) * 3f) + (((-2f * t * t * t) + (3f * t * t)) * 1f) + (((t * t * t) - (t * t)) * 3f);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 5f)]
    [InlineData(WrapMode.PingPong, 2.5f, 5f)]
    [InlineData(WrapMode.PingPong, 1.25f, 7.5f)]
    [InlineData(WrapMode.Clamp, 1.25f, 10f)]
    public void Wrap_modes_repeat_after_the_last_key(WrapMode mode, float time, float expected)
    {
        // Loop maps 2.5 to 0.5. PingPong runs backwards on the second pass, so 1.25 reads the
        // curve at 0.75, and 2.5 is going forwards again at 0.5.
        var curve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 3);
    }

    [Fact]
    public void Infinite_tangents_hold_values_as_steps()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 1f, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(1f, 5f, float.PositiveInfinity, float.PositiveInfinity));
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void Added_keys_stay_sorted_and_get_smooth_tangents()
    {
        var curve = new AnimationCurve();
        curve.AddKey(2f, 4f);
        curve.AddKey(0f, 0f);
        curve.AddKey(1f, 2f);

        Assert.Equal([0f, 1f, 2f], curve.keys.Select(k => k.time));
        // The slopes on both sides of the middle key are (2 - 0) / 1 and (4 - 2) / 1, so its
        // smooth tangent is 2.
        Assert.Equal(2f, curve[1].inTangent, 4);
        Assert.Equal(0.75f, curve.Evaluate(0.5f), 4); // flat at the first key, slope 2 at the middle one
    }

    [Fact]
    public void Gradients_blend_colour_and_alpha_keys_separately()
    {
        var gradient = new Gradient(
            [new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f)],
            [new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f)]);

        var quarter = gradient.Evaluate(0.25f);
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 1f), quarter);
        Assert.Equal(0.5f, gradient.Evaluate(0.75f).A, 4);
        Assert.Equal(Color.Red, gradient.Evaluate(-3f));

        gradient.mode = GradientMode.Fixed;
        // Fixed mode does not blend but takes the next key: at 0.25 that is blue from the colour
        // key at 1 and alpha 1 from the alpha key at 0.5.
        Assert.Equal(Color.Blue.WithAlpha(1f), gradient.Evaluate(0.25f));
    }

    [Fact]
    public void Smoothing_reaches_the_target_without_overshoot()
    {
        var current = Vector2.Zero;
        var velocity = Vector2.Zero;
        var angle = 350f;
        var angularVelocity = 0f;
        // 120 steps of 1/60 s make 2 s, ten times the smoothing time, which is enough to settle.
        // The velocities are state that must be carried between calls.
        for (var i = 0; i < 120; i++)
        {
            current = Smoothing.SmoothDamp(current, new Vector2(10f, -5f), ref velocity, 0.2f, 1f / 60f);
            angle = Smoothing.SmoothDampAngle(angle, 10f, ref angularVelocity, 0.2f, 1f / 60f);
            Assert.True(current.X <= 10f + 1e-4f);
        }

        Assert.Equal(10f, current.X, 2);
        Assert.Equal(-5f, current.Y, 2);
        // The angle is not wrapped back into 0 to 360, so 10 degrees is reached as 370.
        Assert.Equal(370f, angle, 1); // the short way round from 350 to 10
    }
}
