using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>Rotation helpers.</summary>
public static class QuaternionUtil
{
    /// <summary>
    /// Critically damped smoothing of a rotation towards <paramref name="target"/>, on the four quaternion components,
    /// always the short way round. <paramref name="deriv"/> is the velocity, kept tangent to the unit sphere. Uses
    /// the scaled frame delta; nothing moves while it is zero.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time) =>
        SmoothDamp(rot, target, ref deriv, time, Time.DeltaTime);

    /// <inheritdoc cref="SmoothDamp(Quaternion, Quaternion, ref Quaternion, float)"/>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time, float deltaTime)
    {
        if (deltaTime < float.Epsilon)
        {
            return rot;
        }

        // The short way: q and −q are the same rotation.
        if (Quaternion.Dot(rot, target) <= 0f)
        {
            target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        }

        float dx = deriv.X, dy = deriv.Y, dz = deriv.Z, dw = deriv.W;
        var result = new Vector4(
            Mathf.SmoothDamp(rot.X, target.X, ref dx, time, deltaTime),
            Mathf.SmoothDamp(rot.Y, target.Y, ref dy, time, deltaTime),
            Mathf.SmoothDamp(rot.Z, target.Z, ref dz, time, deltaTime),
            Mathf.SmoothDamp(rot.W, target.W, ref dw, time, deltaTime));
        result = Vector4.Normalize(result);

        // Keep the velocity tangent to the sphere at the new rotation.
        var velocity = new Vector4(dx, dy, dz, dw);
        velocity -= result * (Vector4.Dot(velocity, result) / Vector4.Dot(result, result));
        deriv = new Quaternion(velocity.X, velocity.Y, velocity.Z, velocity.W);
        return new Quaternion(result.X, result.Y, result.Z, result.W);
    }
}
