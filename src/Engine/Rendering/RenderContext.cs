using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>What a renderer needs while it draws for one camera: the list and a cached world-to-screen mapping.</summary>
public sealed class RenderContext
{
    private Vector3 _cameraPosition;
    private Quaternion _inverseRotation;
    private Rect _pixelRect;
    private float _tanHalfFov;
    private float _orthographicSize;
    private float _aspect;
    private bool _orthographic;

    public RenderContext(DrawList drawList)
    {
        DrawList = drawList;
    }

    public DrawList DrawList { get; }

    public Camera Camera { get; private set; } = null!;

    /// <summary>Screen pixels per world unit at unit distance (orthographic: everywhere).</summary>
    public float PixelsPerUnit { get; private set; }

    public void SetCamera(Camera camera) => SetCamera(camera, camera.PixelRect);

    /// <summary>Maps the camera's view onto <paramref name="pixelRect"/> of the current target.</summary>
    public void SetCamera(Camera camera, Rect pixelRect)
    {
        Camera = camera;
        _cameraPosition = camera.Transform.Position;
        _inverseRotation = Quaternion.Inverse(camera.Transform.Rotation);
        _pixelRect = pixelRect;
        _orthographic = camera.Orthographic;
        _orthographicSize = MathF.Max(1e-6f, camera.OrthographicSize);
        _tanHalfFov = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _aspect = _pixelRect.Height <= 0f ? 1f : _pixelRect.Width / _pixelRect.Height;
        PixelsPerUnit = _pixelRect.Height * 0.5f / (_orthographic ? _orthographicSize : MathF.Max(1e-6f, _tanHalfFov));
    }

    /// <summary>Distance in front of the camera (camera-space z).</summary>
    public float DepthOf(Vector3 world) => Vector3.Transform(world - _cameraPosition, _inverseRotation).Z;

    /// <summary>Projects a world point to screen pixels (y up).</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var p = Vector3.Transform(world - _cameraPosition, _inverseRotation);
        var halfHeight = _orthographic ? _orthographicSize : _tanHalfFov * MathF.Max(p.Z, 1e-4f);
        var halfWidth = halfHeight * _aspect;
        return new Vector2(
            _pixelRect.X + (((p.X / halfWidth * 0.5f) + 0.5f) * _pixelRect.Width),
            _pixelRect.Y + (((p.Y / halfHeight * 0.5f) + 0.5f) * _pixelRect.Height));
    }

    /// <summary>True when <see cref="ToScreen"/> is an affine map (orthographic cameras), so it composes into matrices.</summary>
    public bool IsAffine => _orthographic;

    /// <summary>
    /// For an affine projection (<see cref="IsAffine"/>): the map from the local plane z = 0 of
    /// <paramref name="localToWorld"/> straight to screen pixels, equal to <see cref="ToScreen"/> of the transformed
    /// point.
    /// </summary>
    public Matrix3x2 LocalPlaneToScreen(in Matrix4x4 localToWorld)
    {
        var halfHeight = _orthographicSize;
        var halfWidth = halfHeight * _aspect;
        var view = Matrix4x4.CreateTranslation(-_cameraPosition) * Matrix4x4.CreateFromQuaternion(_inverseRotation);
        var m = localToWorld * view;
        var sx = 0.5f * _pixelRect.Width / halfWidth;
        var sy = 0.5f * _pixelRect.Height / halfHeight;
        return new Matrix3x2(
            m.M11 * sx, m.M12 * sy,
            m.M21 * sx, m.M22 * sy,
            (m.M41 * sx) + _pixelRect.X + (0.5f * _pixelRect.Width), (m.M42 * sy) + _pixelRect.Y + (0.5f * _pixelRect.Height));
    }

    /// <summary>True when the point is in front of the camera within its clip range.</summary>
    public bool InFront(Vector3 world)
    {
        var z = DepthOf(world);
        return _orthographic || (z >= Camera.NearClipPlane && z <= Camera.FarClipPlane);
    }

    /// <summary>Screen pixels per world unit at a world point.</summary>
    public float PixelsPerUnitAt(Vector3 world) => _orthographic ? PixelsPerUnit : PixelsPerUnit / MathF.Max(DepthOf(world), 1e-4f);
}
