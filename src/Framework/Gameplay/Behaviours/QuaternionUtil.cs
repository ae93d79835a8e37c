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

    /// <summary>
    /// The rotation whose forward axis (+z) points along <paramref name="forward"/> and whose up axis (+y) is as close
    /// to <paramref name="up"/> as that allows. Identity for a zero forward; another up is chosen when the two are
    /// parallel.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        Vector3 z = Vector3.Normalize(forward);
        Vector3 x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);

        // Row-vector convention: the rows are the images of the unit axes.
        var basis = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }
}
