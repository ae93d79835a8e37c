using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Looks along its transform's forward axis (+z at identity) with y up and x to the right. Orthographic cameras
/// show <see cref="OrthographicSize"/> world units above and below the centre; perspective cameras a vertical
/// <see cref="FieldOfView"/>. Screen points are pixels from the bottom-left of the target; their z is the distance
/// in front of the camera in world units. Viewport points are the same in [0,1] of the camera's pixel rect.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField]
    private Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField]
    private float _depth;
    private RenderTexture? _targetTexture;

    /// <summary>The render system this camera is registered with while active (its order changes when the depth does).</summary>
    private RenderSystem? _system;

    public bool Orthographic { get; set; } = true;

    /// <summary>Half the visible height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Cameras draw in increasing depth: higher depth draws on top.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth != value)
            {
                _depth = value;
                _system?.OnCameraChanged();
            }
        }
    }

    /// <summary>Normalized viewport rectangle in the target.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = new Rect(Mathf.Clamp01(value.X), Mathf.Clamp01(value.Y), Mathf.Clamp01(value.Width), Mathf.Clamp01(value.Height));
    }

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit mask of the object layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draws into this texture instead of the screen when set.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture;
        set
        {
            if (!ReferenceEquals(_targetTexture, value))
            {
                _targetTexture = value;
                _system?.OnCameraChanged();
            }
        }
    }

    /// <summary>
    /// The enabled camera tagged "MainCamera"; when none is tagged, the first enabled camera that draws to the screen.
    /// </summary>
    public static Camera? Main => RenderSystem.Current.FindMainCamera();

    /// <summary>Every enabled camera, in the order they draw.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Current.CamerasInDrawOrder();

    public int TargetWidth => TargetTexture?.Width ?? Math.Max(1, EngineRuntime.Current.ScreenWidth);

    public int TargetHeight => TargetTexture?.Height ?? Math.Max(1, EngineRuntime.Current.ScreenHeight);

    /// <summary>The viewport in target pixels.</summary>
    public Rect PixelRect => new(_rect.X * TargetWidth, _rect.Y * TargetHeight, _rect.Width * TargetWidth, _rect.Height * TargetHeight);

    public int PixelWidth => Math.Max(1, (int)MathF.Round(_rect.Width * TargetWidth));

    public int PixelHeight => Math.Max(1, (int)MathF.Round(_rect.Height * TargetHeight));

    public float Aspect => PixelRect.Height <= 0f ? 1f : PixelRect.Width / PixelRect.Height;

    /// <summary>Whether objects on <paramref name="layer"/> are drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>A world point in camera space (x right, y up, z forward), ignoring the camera's scale.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    public Vector3 CameraToWorldPoint(Vector3 cameraPoint) =>
        Transform.Position + Vector3.Transform(cameraPoint, Transform.Rotation);

    public Vector3 WorldToViewportPoint(Vector3 world) => CameraToViewport(WorldToCameraPoint(world));

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => CameraToWorldPoint(ViewportToCamera(viewport));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pixels = PixelRect;
        return new Vector3(pixels.X + (viewport.X * pixels.Width), pixels.Y + (viewport.Y * pixels.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pixels = PixelRect;
        return new Vector3(
            pixels.Width <= 0f ? 0f : (screen.X - pixels.X) / pixels.Width,
            pixels.Height <= 0f ? 0f : (screen.Y - pixels.Y) / pixels.Height,
            screen.Z);
    }

    /// <summary>The ray through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToCamera(viewport with { Z = NearClipPlane });
        if (Orthographic)
        {
            return new Ray(CameraToWorldPoint(near), Transform.Forward);
        }

        var direction = Vector3.Normalize(Vector3.Transform(near, Transform.Rotation));
        return new Ray(CameraToWorldPoint(near), direction);
    }

    /// <summary>World units per screen pixel at a given distance in front of the camera.</summary>
    public float WorldUnitsPerPixel(float distance = 1f)
    {
        var halfHeight = Orthographic ? OrthographicSize : MathF.Abs(distance) * MathF.Tan(FieldOfView * MathF.PI / 360f);
        return halfHeight * 2f / MathF.Max(1f, PixelRect.Height);
    }

    internal Vector3 CameraToViewport(Vector3 p)
    {
        var halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * p.Z;
        if (MathF.Abs(halfHeight) < 1e-12f)
        {
            halfHeight = 1e-12f;
        }

        var halfWidth = halfHeight * Aspect;
        return new Vector3((p.X / halfWidth * 0.5f) + 0.5f, (p.Y / halfHeight * 0.5f) + 0.5f, p.Z);
    }

    internal Vector3 ViewportToCamera(Vector3 viewport)
    {
        var halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f) * viewport.Z;
        var halfWidth = halfHeight * Aspect;
        return new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
    }

    /// <summary>Raised after the camera drew (into the screen or its target texture) while the frame's list is built.</summary>
    public event Action<Camera>? Rendered;

    /// <summary>Renders into <see cref="TargetTexture"/> this frame even when the camera is disabled.</summary>
    public void Render() => RenderSystem.Current.RequestRender(this);

    internal void RaiseRendered() => Rendered?.Invoke(this);

    protected override void OnActivated()
    {
        _system = RenderSystem.Current;
        _system.AddCamera(this);
    }

    protected override void OnDeactivated()
    {
        RenderSystem.Current.RemoveCamera(this);
        _system = null;
    }
}
