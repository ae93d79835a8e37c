using Fletch.Engine.Hosting;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Builds the frame's <see cref="DrawList"/> at the end of the frame: cameras that render into textures first, then
/// screen cameras by depth, each drawing the renderers it sees ordered by sorting layer, order in layer and distance
/// (farther first); then screen overlays (canvases) by their order. The backend draws the list.
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Camera> _cameraOrder = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<IScreenOverlay> _overlays = [];
    private readonly List<IScreenOverlay> _overlayOrder = [];
    private readonly List<SortEntry> _sortBuffer = [];
    private readonly RenderContext _context;
    private bool _camerasDirty = true;

    public RenderSystem()
    {
        _context = new RenderContext(DrawList);
    }

    /// <summary>The render system of the current runtime (created on first use).</summary>
    public static RenderSystem Current => EngineRuntime.Current.GetOrAddSystem(static () => new RenderSystem());

    /// <summary>Runs after the other end-of-frame systems so that they can still change what is drawn.</summary>
    public int Order => 1000;

    public DrawList DrawList { get; } = new();

    public SortingLayers SortingLayers { get; } = new();

    /// <summary>Measures text for layout; the window backend replaces it with one that uses its fonts.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Colour of screen areas no camera covers.</summary>
    public Color ScreenClearColor { get; set; } = Color.Black;

    /// <summary>Turns building off (benchmarks of game logic); the last list stays empty.</summary>
    public bool BuildEnabled { get; set; } = true;

    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Finds the render system of a runtime without creating one.</summary>
    public static RenderSystem? For(EngineRuntime runtime) => runtime.GetSystem<RenderSystem>();

    public void AddOverlay(IScreenOverlay overlay)
    {
        if (!_overlays.Contains(overlay))
        {
            _overlays.Add(overlay);
        }
    }

    public void RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    public void OnEndOfFrame()
    {
        if (BuildEnabled)
        {
            Build();
        }
    }

    /// <summary>Rebuilds the draw list for the current screen size.</summary>
    public void Build()
    {
        var runtime = EngineRuntime.Current;
        var list = DrawList;
        list.Reset(runtime.ScreenWidth, runtime.ScreenHeight);

        var cameras = CamerasInDrawOrder();
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is { } target)
            {
                list.BeginRenderTarget(target, camera.ClearFlags == CameraClearFlags.SolidColor ? camera.BackgroundColor : null);
                DrawCamera(camera, clear: false);
                list.EndRenderTarget();
            }
        }

        list.Clear(ScreenClearColor);
        foreach (var camera in cameras)
        {
            if (camera.TargetTexture is null)
            {
                DrawCamera(camera, clear: camera.ClearFlags == CameraClearFlags.SolidColor);
            }
        }

        _overlayOrder.Clear();
        _overlayOrder.AddRange(_overlays);

        // Stable: among equal orders, the overlay added later draws on top.
        for (var i = 1; i < _overlayOrder.Count; i++)
        {
            var overlay = _overlayOrder[i];
            var j = i - 1;
            while (j >= 0 && _overlayOrder[j].OverlayOrder > overlay.OverlayOrder)
            {
                _overlayOrder[j + 1] = _overlayOrder[j];
                j--;
            }

            _overlayOrder[j + 1] = overlay;
        }

        foreach (var overlay in _overlayOrder)
        {
            list.CurrentSourceId = 0;
            list.Additive = false;
            try
            {
                overlay.DrawOverlay(list);
            }
            catch (Exception exception)
            {
                Log.Always(Diagnostics.LogLevel.Error, $"{overlay.GetType().Name}: {exception}");
            }
        }

        list.CurrentSourceId = 0;
        list.Additive = false;
    }

    /// <summary>Enabled cameras in draw order: increasing depth, ties in activation order.</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        if (_camerasDirty)
        {
            _cameraOrder.Clear();
            _cameraOrder.AddRange(_cameras);

            // Insertion sort keeps activation order for equal depths.
            for (var i = 1; i < _cameraOrder.Count; i++)
            {
                var camera = _cameraOrder[i];
                var j = i - 1;
                while (j >= 0 && _cameraOrder[j].Depth > camera.Depth)
                {
                    _cameraOrder[j + 1] = _cameraOrder[j];
                    j--;
                }

                _cameraOrder[j + 1] = camera;
            }

            _camerasDirty = false;
        }

        return _cameraOrder;
    }

    internal Camera? FindMainCamera()
    {
        Camera? fallback = null;
        foreach (var camera in CamerasInDrawOrder())
        {
            if (camera.CompareTag(Camera.MainCameraTag))
            {
                return camera;
            }

            if (fallback is null && camera.TargetTexture is null)
            {
                fallback = camera;
            }
        }

        return fallback;
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }

        _camerasDirty = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        _cameras.Remove(camera);
        _camerasDirty = true;
    }

    internal void AddRenderer(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    private void DrawCamera(Camera camera, bool clear)
    {
        // Depth may change at any time; keeping the order fresh costs a compare per camera.
        _camerasDirty = true;
        var list = DrawList;
        var pixels = camera.PixelRect;
        var fullScreen = camera.Rect == new Rect(0f, 0f, 1f, 1f);
        if (!fullScreen)
        {
            list.PushScissor(pixels);
        }

        if (clear)
        {
            list.CurrentSourceId = camera.InstanceId;
            if (fullScreen)
            {
                list.Clear(camera.BackgroundColor);
            }
            else
            {
                list.FillRect(pixels, camera.BackgroundColor);
            }
        }

        _context.SetCamera(camera);
        _sortBuffer.Clear();
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (!renderer.Visible || !camera.SeesLayer(renderer.SceneObject.Layer))
            {
                continue;
            }

            _sortBuffer.Add(new SortEntry(
                renderer,
                SortingLayers.OrderOf(renderer.SortingLayerName),
                renderer.SortingOrder,
                _context.DepthOf(renderer.SortingPosition),
                i));
        }

        _sortBuffer.Sort(static (a, b) => a.CompareTo(b));
        foreach (var entry in _sortBuffer)
        {
            list.CurrentSourceId = entry.Renderer.InstanceId;
            list.Additive = entry.Renderer.Material?.Additive ?? false;
            try
            {
                entry.Renderer.Render(_context);
            }
            catch (Exception exception)
            {
                Log.Always(Diagnostics.LogLevel.Error, $"{entry.Renderer.GetType().Name} on '{entry.Renderer.SceneObject.Name}': {exception}");
            }
        }

        list.Additive = false;
        if (!fullScreen)
        {
            list.PopScissor();
        }
    }

    private readonly record struct SortEntry(Renderer Renderer, int Layer, int Order, float Depth, int Sequence)
    {
        public int CompareTo(SortEntry other)
        {
            var c = Layer.CompareTo(other.Layer);
            if (c != 0)
            {
                return c;
            }

            c = Order.CompareTo(other.Order);
            if (c != 0)
            {
                return c;
            }

            // Farther from the camera draws first.
            c = other.Depth.CompareTo(Depth);
            return c != 0 ? c : Sequence.CompareTo(other.Sequence);
        }
    }
}
