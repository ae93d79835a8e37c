/*
 * Checks the smoothing of rotations and the building of a rotation from a direction. Smoothing is
 * called repeatedly with the same velocity variable, which carries the motion from one call to the
 * next, while the caller feeds each result back in as the new current rotation. The tests follow
 * the angle over time, look at the velocity itself and try a step of zero length.
 */
using System.Numerics;
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class QuaternionUtilTests
{
    [Fact]
    public void Smooth_damp_turns_the_short_way_to_a_target_on_the_far_hemisphere()
    {
        Quaternion start = QuaternionExtensions.FromZ(10f);

        // −q of a rotation by 30°: the same rotation with a negative dot product with the start.
        Quaternion target = QuaternionExtensions.FromZ(30f);
        target = new Quaternion(-target.X, -target.Y, -target.Z, -target.W);
        Quaternion rotation = start;
        // All four components are zero, meaning at rest; an identity quaternion would be a
        // velocity in w.
        Quaternion velocity = default;

        float previous = 10f;
        for (int i = 0; i < 240; i++)
        {
            rotation = QuaternionUtil.SmoothDamp(rotation, target, ref velocity, 0.3f, 1f / 60f);
            float angle = rotation.ToEuler().Z;
            // The angle may only grow from 10° and must not pass 30°. Going the long way round
            // would make it fall at once.
            Assert.InRange(angle, previous - 1e-3f, 30.01f);
            previous = angle;
        }

        Assert.Equal(30f, previous, 1);
        Assert.Equal(1f, rotation.Length(), 4);
    }

    [Fact]
    public void Smooth_damp_keeps_the_velocity_tangent_and_does_nothing_without_time()
    {
        Quaternion rotation = QuaternionExtensions.FromEuler(20f, 40f, 0f);
        Quaternion target = QuaternionExtensions.FromEuler(-30f, 100f, 15f);
        Quaternion velocity = default;

        Quaternion moved = QuaternionUtil.SmoothDamp(rotation, target, ref velocity, 0.5f, 0.02f);
        // A unit quaternion can only change at right angles to itself, so the dot product must be
        // zero.
        Assert.Equal(0f, Quaternion.Dot(velocity, moved), 4);

        // A step of 0 s has to return its input exactly, without dividing by the time.
        Quaternion still = QuaternionUtil.SmoothDamp(moved, target, ref velocity, 0.5f, 0f);
        Assert.Equal(moved, still);
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up_as_close_as_it_can()
    {
        Quaternion look = QuaternionUtil.LookRotation(new Vector3(1f, 0f, 0f), Vector3.UnitY);

        // Forward and up are already perpendicular here, so z and y can both be met exactly.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, look)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, look)) < 1e-4f);
    }
}
