using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Keeps a perspective camera that looks down on an XZ plane from showing anything outside the scene's
/// <see cref="CameraBoundingVolume"/>: a desired position is shifted (in viewport space) until the volume's corners
/// sit at or beyond the viewport's edges, then moved along the view direction back to the desired height.
/// </summary>
public sealed class CameraBounding : Component
{
    private Camera? m_camera;
    private CameraBoundingVolume? m_volume;
    private Matrix4x4 m_matrix = Matrix4x4.Identity;
    private Vector3 m_startPos;

    public Vector3 StartPosition => m_startPos;

    public CameraBoundingVolume? Volume => m_volume;

    /// <summary>Finds the bounding volume and records the clamped start position; false without a volume.</summary>
    public bool Init(Vector3 desiredCameraPos)
    {
        m_camera = GetComponent<Camera>();
        m_volume = FindVolume();
        if (m_volume is null)
        {
            Log.Info("Failed to find camera bounding volume by type!");
            return false;
        }

        m_matrix = CreatePlaneMatrix(desiredCameraPos.Y);
        m_startPos = Clamp(desiredCameraPos, ignoreFreeze: true);
        return true;
    }

    /// <summary>The camera position nearest to <paramref name="desiredCameraPos"/> that keeps the view in the volume.</summary>
    public Vector3 UpdateManually(Vector3 desiredCameraPos, bool updateMatrix)
    {
        if (m_volume is not { } volume)
        {
            return desiredCameraPos;
        }

        if (updateMatrix)
        {
            m_matrix = CreatePlaneMatrix(desiredCameraPos.Y);
        }

        Vector3 result = Clamp(desiredCameraPos, ignoreFreeze: false);
        if (volume.FreezeCameraPosX)
        {
            result.X = m_startPos.X;
        }

        if (volume.FreezeCameraPosZ)
        {
            result.Z = m_startPos.Z;
        }

        return result;
    }

    private Vector3 Clamp(Vector3 desired, bool ignoreFreeze)
    {
        Transform transform = Transform;
        transform.Position = desired;
        if (m_camera is not { } camera || m_volume is not { } volume)
        {
            return desired;
        }

        bool moveX = ignoreFreeze || !volume.FreezeCameraPosX;
        bool moveZ = ignoreFreeze || !volume.FreezeCameraPosZ;
        (Vector3 min, Vector3 max) = volume.GetBounds();
        float centreY = (min.Y + max.Y) * 0.5f;

        Vector3 minViewport = camera.WorldToViewportPoint(new Vector3(min.X, centreY, min.Z));
        Vector3 shift = ViewportShift(camera, moveX && minViewport.X > 0f ? minViewport.X : 0f, moveZ && minViewport.Y > 0f ? minViewport.Y : 0f, minViewport.Z);
        transform.Position += shift;

        Vector3 maxViewport = camera.WorldToViewportPoint(new Vector3(max.X, centreY, max.Z));
        float left = 1f - maxViewport.X;
        float down = 1f - maxViewport.Y;
        shift = ViewportShift(camera, moveX && left > 0f ? -left : 0f, moveZ && down > 0f ? -down : 0f, maxViewport.Z);
        transform.Position += shift;

        Vector3 result = Vector3.Transform(transform.Position, m_matrix);
        result.Y = desired.Y;
        return result;
    }

    private Matrix4x4 CreatePlaneMatrix(float height)
    {
        Vector3 forward = Transform.Forward;
        return MathF.Abs(forward.Y) < 1e-6f ? Matrix4x4.Identity : HelperFunctions.CreateMatrixToMovePointOntoXZPlane(forward, height);
    }

    private static Vector3 ViewportShift(Camera camera, float dx, float dy, float depth)
    {
        if (dx == 0f && dy == 0f)
        {
            return Vector3.Zero;
        }

        return camera.ViewportToWorldPoint(new Vector3(0.5f + dx, 0.5f + dy, depth)) - camera.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, depth));
    }

    private CameraBoundingVolume? FindVolume()
    {
        foreach (SceneObject root in SceneObject.Scene?.RootObjects ?? [])
        {
            if (root.GetComponentInChildren<CameraBoundingVolume>() is { } volume)
            {
                return volume;
            }
        }

        return null;
    }
}
