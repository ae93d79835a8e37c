/*
 * Adapts the smoothing functions of Mathf to 2D vectors, colours and angles in degrees. The class
 * keeps no state: each SmoothDamp variant reads and updates a velocity passed by reference, so the
 * caller must keep one velocity per smoothed value and pass it back on the next call.
 */
using System.Numerics;

namespace Fletch.Engine.Animation;

/// <summary>Critically damped smoothing for the types <see cref="Mathf"/> does not cover, and angle helpers.</summary>
public static class Smoothing
{
    public static Vector2 SmoothDamp(Vector2 current, Vector2 target, ref Vector2 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Lifts the inputs into 3D with Z at 0 to reuse the Vector3 version, then drops Z from the
        // result and the velocity.
        var velocity3 = new Vector3(velocity, 0f);
        var result = Mathf.SmoothDamp(new Vector3(current, 0f), new Vector3(target, 0f), ref velocity3, smoothTime, deltaTime, maxSpeed);
        velocity = new Vector2(velocity3.X, velocity3.Y);
        return new Vector2(result.X, result.Y);
    }

    /// <summary>Smooths an angle in degrees along the shorter way round.</summary>
    public static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // Moves the target to within half a turn of current: from 350 to 10 the difference is 20,
        // so the target becomes 370. The result can therefore leave the 0 to 360 range.
        target = current + Mathf.DeltaAngle(current, target);
        return Mathf.SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);
    }

    /// <summary>Interpolates angles in degrees along the shorter way round.</summary>
    public static float LerpAngle(float from, float to, float t) => Mathf.LerpAngle(from, to, t);

    public static Color SmoothDamp(Color current, Color target, ref Vector4 velocity, float smoothTime, float deltaTime)
    {
        // Each channel is smoothed separately with its own velocity: X for red, Y for green, Z for
        // blue and W for alpha.
        var r = velocity.X;
        var g = velocity.Y;
        var b = velocity.Z;
        var a = velocity.W;
        var result = new Color(
            Mathf.SmoothDamp(current.R, target.R, ref r, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.G, target.G, ref g, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.B, target.B, ref b, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.A, target.A, ref a, smoothTime, deltaTime));
        velocity = new Vector4(r, g, b, a);
        return result;
    }
}
