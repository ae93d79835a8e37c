using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    /// <summary>Most hits one <see cref="RaycastAllSorted"/> reports.</summary>
    public const int MaxRaycastHits = 200;

    // Shared by every RaycastAllSorted call (main thread only, not re-entrant).
    private static readonly RaycastHit[] m_hits = new RaycastHit[MaxRaycastHits];

    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Casts a 3D ray of at most <paramref name="maxDistance"/> against <paramref name="layerMask"/> and replaces the
    /// content of <paramref name="results"/> with the hits, nearest first (at most <see cref="MaxRaycastHits"/>).
    /// Returns the hit count. <paramref name="debugColor"/> is accepted for callers that draw rays; it has no effect.
    /// </summary>
    public static int RaycastAllSorted(
        Vector3 originPos, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask, Color debugColor = default)
    {
        int count = Physics3D.RaycastAll(new Ray(originPos, direction), m_hits, maxDistance, layerMask);
        results.Clear();
        for (int i = 0; i < count; i++)
        {
            results.Add(m_hits[i]);
        }

        results.Sort(s_byDistance);
        Array.Clear(m_hits, 0, count);
        return count;
    }

    /// <summary>
    /// Stops a 3D body, turns it to <paramref name="startRotation"/> and lets its centre of mass and inertia be
    /// computed from its colliders again.
    /// </summary>
    public static void ResetRigidbody(Rigidbody rigidbody, Quaternion startRotation)
    {
        rigidbody.Velocity = Vector3.Zero;
        rigidbody.AngularVelocity = Vector3.Zero;
        rigidbody.Rotation = startRotation;
        rigidbody.ResetCenterOfMass();
        rigidbody.ResetInertiaTensor();
    }

    /// <summary>A uniformly random point within the axis-aligned box of a 3D box collider (its rotation is ignored).</summary>
    public static Vector3 GetRandomPositionInRegion(BoxCollider collider)
    {
        Vector3 centre = collider.Transform.TransformPoint(collider.Center);
        Vector3 halfSize = collider.Size * collider.Transform.LossyScale * 0.5f;
        halfSize = Vector3.Abs(halfSize);
        return new Vector3(
            GameRandom.Range(centre.X - halfSize.X, centre.X + halfSize.X),
            GameRandom.Range(centre.Y - halfSize.Y, centre.Y + halfSize.Y),
            GameRandom.Range(centre.Z - halfSize.Z, centre.Z + halfSize.Z));
    }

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
