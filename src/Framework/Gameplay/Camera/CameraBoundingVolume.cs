using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace TesselHelpers;

/// <summary>
/// The box (a 3D box collider on the same object) that a <see cref="CameraBounding"/> keeps its camera's view
/// inside. Frozen axes keep the camera at its start on that axis.
/// </summary>
public sealed class CameraBoundingVolume : Component
{
    public bool FreezeCameraPosX;
    public bool FreezeCameraPosZ;

    private BoxCollider? m_collider;

    public BoxCollider? Collider => m_collider ??= GetComponent<BoxCollider>();

    /// <summary>World-space axis-aligned bounds of the box (the object's own position when it has no box).</summary>
    public (Vector3 Min, Vector3 Max) GetBounds()
    {
        if (Collider is not { } box)
        {
            Vector3 position = Transform.Position;
            return (position, position);
        }

        Vector3 half = box.Size * 0.5f;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(
                (i & 1) == 0 ? -half.X : half.X,
                (i & 2) == 0 ? -half.Y : half.Y,
                (i & 4) == 0 ? -half.Z : half.Z);
            Vector3 world = Transform.TransformPoint(box.Center + corner);
            min = Vector3.Min(min, world);
            max = Vector3.Max(max, world);
        }

        return (min, max);
    }
}
