using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space overlay canvas sizes its rect transform to the screen divided by the scale
/// factor and scales itself by that factor, so world positions under it are screen pixels (y up) and canvas units
/// are reference pixels of the 1080×1920 portrait design. Root canvases draw after all cameras, by
/// <see cref="SortingOrder"/>; canvases nested under another canvas draw as part of it.
/// </summary>
public sealed class Canvas : Component, IScreenOverlay
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 _appliedRootSize = new(-1f, -1f);
    private UIDrawContext? _drawContext;
    [SerializeField]
    private int _sortingOrder;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    /// <summary>0 follows the screen width, 1 the height, values between blend them (logarithmically).</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit (set it for <see cref="CanvasScaleMode.ConstantPixelSize"/>).</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Canvas units per sprite pixel at a sprite's own pixels-per-unit (sliced borders use it).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The camera of a <see cref="CanvasRenderMode.ScreenSpaceCamera"/> canvas (the main camera when null).</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Distance in front of the camera of a screen-space camera canvas.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int OverlayOrder => _sortingOrder;

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"The canvas '{SceneObject.Name}' needs a rect transform (new SceneObject(name, isRect: true)).");

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The outermost enabled canvas above or at this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas)
                {
                    root = canvas;
                }
            }

            return root;
        }
    }

    private Camera? EffectiveCamera => RenderMode switch
    {
        CanvasRenderMode.ScreenSpaceOverlay => null,
        _ => WorldCamera is { IsActiveAndEnabled: true } camera ? camera : Camera.Main,
    };

    /// <summary>The scale factor for a screen of the given size.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return ScaleFactor;
        }

        var logWidth = MathF.Log2(MathF.Max(1f, screenWidth) / ReferenceResolution.X);
        var logHeight = MathF.Log2(MathF.Max(1f, screenHeight) / ReferenceResolution.Y);
        return MathF.Pow(2f, Mathf.Lerp(logWidth, logHeight, MatchWidthOrHeight));
    }

    /// <summary>Fits a root canvas to the current screen (runs before events and before drawing).</summary>
    public void UpdateLayout()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || SceneObject.RectTransform is not { } rect || !IsRootCanvas)
        {
            return;
        }

        var runtime = EngineRuntime.Current;
        var width = (float)Math.Max(1, runtime.ScreenWidth);
        var height = (float)Math.Max(1, runtime.ScreenHeight);
        var scale = ComputeScaleFactor(width, height);
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            ScaleFactor = scale;
        }

        var size = new Vector2(width / scale, height / scale);
        if (size != _appliedRootSize)
        {
            _appliedRootSize = size;
            rect.SetRootSize(size);
        }

        if (EffectiveCamera is { } camera)
        {
            var unitsPerPixel = camera.WorldUnitsPerPixel(PlaneDistance);
            rect.Rotation = camera.Transform.Rotation;
            rect.Position = camera.Transform.Position + (camera.Transform.Forward * PlaneDistance);
            rect.LocalScale = new Vector3(scale * unitsPerPixel, scale * unitsPerPixel, scale * unitsPerPixel);
        }
        else
        {
            rect.Rotation = Quaternion.Identity;
            rect.Position = new Vector3(width * 0.5f, height * 0.5f, 0f);
            rect.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>Maps a world point of this canvas's hierarchy to screen pixels.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            return new Vector2(world.X, world.Y);
        }

        var camera = EffectiveCamera;
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }

        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>The point on the canvas plane under a screen point, or null when the plane is not hit.</summary>
    public Vector3? ScreenToWorld(Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay || EffectiveCamera is not { } camera)
        {
            return new Vector3(screen, 0f);
        }

        var ray = camera.ScreenPointToRay(screen);
        var normal = Transform.Forward;
        var denominator = Vector3.Dot(normal, ray.Direction);
        if (MathF.Abs(denominator) < 1e-6f)
        {
            return null;
        }

        var distance = Vector3.Dot(Transform.Position - ray.Origin, normal) / denominator;
        return distance < 0f ? null : ray.GetPoint(distance);
    }

    /// <summary>Screen-space bounding box of a rect transform of this canvas.</summary>
    public Rect ScreenRectOf(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var p = WorldToScreen(corner);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return Rect.FromMinMax(min, max);
    }

    /// <summary>Appends every raycast target under <paramref name="screenPoint"/> in draw order.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        UpdateLayout();
        var order = 0;
        RaycastTree(Transform, screenPoint, results, ref order, blocks: true);
    }

    public void DrawOverlay(DrawList list)
    {
        if (!IsRootCanvas || SceneObject.RectTransform is null)
        {
            return;
        }

        UpdateLayout();
        _drawContext ??= new UIDrawContext(list);
        if (!ReferenceEquals(_drawContext.DrawList, list))
        {
            _drawContext = new UIDrawContext(list);
        }

        _drawContext.Canvas = this;
        DrawTree(Transform, _drawContext, 1f);
    }

    protected override void OnActivated()
    {
        _appliedRootSize = new Vector2(-1f, -1f);
        RenderSystem.Current.AddOverlay(this);
        EventSystem.Current.AddCanvas(this);
        if (SceneObject.RectTransform is null)
        {
            Log.Warning($"Canvas on '{SceneObject.Name}' has no rect transform and draws nothing.");
            return;
        }

        // Lay the tree out for the screen at once, so components that start this frame see real sizes.
        UpdateLayout();
    }

    protected override void OnDeactivated()
    {
        RenderSystem.Current.RemoveOverlay(this);
        EventSystem.Current.RemoveCanvas(this);
    }

    private void DrawTree(Transform transform, UIDrawContext context, float alpha)
    {
        var obj = transform.SceneObject;
        var components = obj.ComponentList;
        var scissors = 0;
        Mask? hiddenGraphicMask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } when obj.RectTransform is { } maskRect:
                    context.DrawList.PushScissor(ScreenRectOf(maskRect));
                    scissors++;
                    break;
                case Mask { IsActiveAndEnabled: true } mask when obj.RectTransform is { } maskRect:
                    context.DrawList.PushScissor(ScreenRectOf(maskRect));
                    scissors++;
                    if (!mask.ShowMaskGraphic)
                    {
                        hiddenGraphicMask = mask;
                    }

                    break;
            }
        }

        if (alpha > 0f)
        {
            context.Alpha = alpha;
            var unscaledDelta = Time.UnscaledDeltaTime;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true } graphic)
                {
                    graphic.AdvanceTint(unscaledDelta);
                    if (hiddenGraphicMask is null && obj.RectTransform is not null)
                    {
                        context.DrawList.CurrentSourceId = graphic.InstanceId;
                        graphic.Populate(context);
                    }
                }
            }

            for (var i = 0; i < transform.ChildCount; i++)
            {
                var child = transform.GetChild(i);
                if (child.SceneObject.ActiveSelf)
                {
                    DrawTree(child, context, alpha);
                }
            }
        }

        for (var i = 0; i < scissors; i++)
        {
            context.DrawList.PopScissor();
        }
    }

    private void RaycastTree(Transform transform, Vector2 screenPoint, List<RaycastResult> results, ref int order, bool blocks)
    {
        var obj = transform.SceneObject;
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                case Mask { IsActiveAndEnabled: true }:
                    if (obj.RectTransform is { } maskRect && (ScreenToWorld(screenPoint) is not { } world || !maskRect.ContainsWorldPoint(world)))
                    {
                        return; // clipped away: nothing below can be hit here
                    }

                    break;
            }
        }

        if (blocks)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && obj.RectTransform is not null && graphic.Raycast(screenPoint, this))
                {
                    results.Add(new RaycastResult(graphic, this, order));
                }
            }
        }

        order++;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child.SceneObject.ActiveSelf)
            {
                RaycastTree(child, screenPoint, results, ref order, blocks);
            }
        }
    }
}
