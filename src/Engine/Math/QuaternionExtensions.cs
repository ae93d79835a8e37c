using System.Numerics;

namespace Fletch.Engine;

/// <summary>Euler-angle conversions in degrees, applied Z, then X, then Y (the convention game content uses).</summary>
public static class QuaternionExtensions
{
    public static Quaternion FromEuler(float xDegrees, float yDegrees, float zDegrees) =>
        Quaternion.CreateFromYawPitchRoll(yDegrees * Mathf.Deg2Rad, xDegrees * Mathf.Deg2Rad, zDegrees * Mathf.Deg2Rad);

    public static Quaternion FromEuler(Vector3 degrees) => FromEuler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Rotation about the z axis only, the usual case for 2D objects.</summary>
    public static Quaternion FromZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Mathf.Deg2Rad);

    public static Vector3 ToEuler(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Inverse of yaw (y), pitch (x), roll (z) composition.
        var sinPitch = 2f * ((q.W * q.X) - (q.Y * q.Z));
        float pitch;
        float yaw;
        float roll;
        if (MathF.Abs(sinPitch) >= 0.99999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, sinPitch);
            yaw = 2f * MathF.Atan2(q.Y, q.W);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
            roll = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        }

        return new Vector3(Normalize360(pitch * Mathf.Rad2Deg), Normalize360(yaw * Mathf.Rad2Deg), Normalize360(roll * Mathf.Rad2Deg));
    }

    private static float Normalize360(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f)
        {
            degrees += 360f;
        }

        return degrees;
    }
}
