using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    /// <summary>Stops a 2D body and turns it to <paramref name="startRotation"/> degrees.</summary>
    public static void ResetRigidbody2D(Rigidbody2D rigidbody2D, float startRotation)
    {
        rigidbody2D.Velocity = Vector2.Zero;
        rigidbody2D.AngularVelocity = 0f;
        rigidbody2D.Rotation = startRotation;
    }

    /// <summary>A uniformly random point within the world bounds of a 2D box collider, at z = 0.</summary>
    public static Vector3 GetRandomPositionInRegion(BoxCollider2D collider)
    {
        Rect bounds = collider.Bounds;
        return new Vector3(
            GameRandom.Range(bounds.XMin, bounds.XMax),
            GameRandom.Range(bounds.YMin, bounds.YMax),
            0f);
    }
}
