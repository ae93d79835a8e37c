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
    private readonly List<Camera> _manualRenders = [];
    private readonly List<IPostEffect> _effectScratch = [];
    private readonly Dictionary<Camera, (RenderTexture First, RenderTexture Second)> _temporaryTargets = [];
    private readonly List<(Texture Texture, Action<TextureReadback> Callback, int Frame)> _readbacks = [];
    private bool _camerasDirty = true;
    private Camera? _mainCamera;
    private bool _mainCameraKnown;
    private int _mainCameraTagChanges;

    public RenderSystem()
    {
        _context = new RenderContext(DrawList);
    }

    /// <summary>The render system of <paramref name="runtime"/>, created with the project's sorting layers on first use.</summary>
    public static RenderSystem Of(EngineRuntime runtime) => runtime.GetSystem<RenderSystem>() ?? AddTo(runtime);

    // Kept apart from Of: a lambda capturing the runtime there would allocate on every call.
    private static RenderSystem AddTo(EngineRuntime runtime) => runtime.GetOrAddSystem(() => CreateWithProjectSettings(runtime));

    /// <summary>A render system with the project's sorting layers from content, when the file exists.</summary>
    private static RenderSystem CreateWithProjectSettings(EngineRuntime runtime)
    {
        var system = new RenderSystem();
        if (runtime.Content.TryGet<SortingLayerData>(SortingLayerData.AssetId, out var data))
        {
            system.SortingLayers.Define(data.layers);
        }

        return system;
    }

    /// <summary>The render system of the current runtime (created on first use).</summary>
    public static RenderSystem Current => Of(EngineRuntime.Current);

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

    /// <summary>Where <see cref="Graphics.Blit"/> draws when its destination is null (screen rect of the camera).</summary>
    internal Rect BlitScreenRect { get; private set; }

    internal RenderTexture? BlitTarget { get; private set; }

    /// <summary>Whether a readback waits for the backend.</summary>
    public bool HasPendingReadbacks => _readbacks.Count > 0;

    /// <summary>
    /// Asks for the pixels of <paramref name="texture"/> as the backend draws them at the end of this frame (a render
    /// texture after its camera rendered). The callback runs once the backend read them, or with no pixels a frame
    /// later when no backend did (headless).
    /// </summary>
    public void RequestReadback(Texture texture, Action<TextureReadback> callback) =>
        _readbacks.Add((texture, callback, Time.FrameCount));

    /// <summary>For the backend: hands the pending readbacks over (and forgets them) after it drew the frame.</summary>
    public void ServiceReadbacks(Func<Texture, TextureReadback> read)
    {
        for (var i = 0; i < _readbacks.Count; i++)
        {
            var (texture, callback, _) = _readbacks[i];
            Complete(callback, read(texture));
        }

        _readbacks.Clear();
    }

    /// <summary>Renders <paramref name="camera"/> into its target texture in this frame's list, even when it is disabled.</summary>
    public void RequestRender(Camera camera)
    {
        if (!_manualRenders.Contains(camera))
        {
            _manualRenders.Add(camera);
        }
    }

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
        FailUnservicedReadbacks();

        // Cameras asked to render once (disabled capture cameras), then cameras with a target texture.
        for (var i = 0; i < _manualRenders.Count; i++)
        {
            if (_manualRenders[i].TargetTexture is not null && !_manualRenders[i].IsDestroyed)
            {
                RenderCamera(_manualRenders[i]);
            }
        }

        _manualRenders.Clear();

        // Indexed loops over the list itself: no enumerator boxing per frame.
        CamerasInDrawOrder();
        var cameras = _cameraOrder;
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is not null)
            {
                RenderCamera(cameras[i]);
            }
        }

        list.Clear(ScreenClearColor);
        for (var i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].TargetTexture is null)
            {
                RenderCamera(cameras[i]);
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

    /// <summary>
    /// The first enabled camera tagged "MainCamera" in draw order, else the first drawing to the screen; kept until a
    /// camera joins or leaves, changes depth or target, or any object's tag changes.
    /// </summary>
    internal Camera? FindMainCamera()
    {
        if (_mainCameraKnown && !_camerasDirty && _mainCameraTagChanges == SceneObject.TagChanges)
        {
            return _mainCamera;
        }

        var cameras = CamerasInDrawOrder();
        Camera? found = null;
        Camera? fallback = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.CompareTag(Camera.MainCameraTag))
            {
                found = camera;
                break;
            }

            if (fallback is null && camera.TargetTexture is null)
            {
                fallback = camera;
            }
        }

        _mainCamera = found ?? fallback;
        _mainCameraKnown = true;
        _mainCameraTagChanges = SceneObject.TagChanges;
        return _mainCamera;
    }

    /// <summary>A camera's depth or target changed: the draw order and the main camera are worked out again.</summary>
    internal void OnCameraChanged()
    {
        _camerasDirty = true;
        _mainCameraKnown = false;
    }

    internal void AddCamera(Camera camera)
    {
        if (!_cameras.Contains(camera))
        {
            _cameras.Add(camera);
        }

        OnCameraChanged();
    }

    internal void RemoveCamera(Camera camera)
    {
        _cameras.Remove(camera);
        OnCameraChanged();
        if (_temporaryTargets.Remove(camera, out var targets))
        {
            targets.First.Release();
            targets.Second.Release();
        }
    }

    internal void AddRenderer(Renderer renderer)
    {
        if (!_renderers.Contains(renderer))
        {
            _renderers.Add(renderer);
        }
    }

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    /// <summary>Draws one camera into its target, through its post effects when it has any.</summary>
    private void RenderCamera(Camera camera)
    {
        var list = DrawList;
        var clear = camera.ClearFlags == CameraClearFlags.SolidColor;
        _effectScratch.Clear();
        foreach (var component in camera.SceneObject.ComponentList)
        {
            if (component is IPostEffect effect && component.IsActiveAndEnabled)
            {
                _effectScratch.Add(effect);
            }
        }

        if (_effectScratch.Count == 0)
        {
            if (camera.TargetTexture is { } target)
            {
                list.BeginRenderTarget(target, clear ? camera.BackgroundColor : null);
                DrawCamera(camera, false, camera.PixelRect, PartialViewport(camera));
                list.EndRenderTarget();
            }
            else
            {
                DrawCamera(camera, clear, camera.PixelRect, PartialViewport(camera));
            }
        }
        else
        {
            RenderWithEffects(camera, clear);
        }

        camera.RaiseRendered();
    }

    private void RenderWithEffects(Camera camera, bool clear)
    {
        var list = DrawList;
        var pixels = camera.PixelRect;
        var width = Math.Max(1, (int)MathF.Round(pixels.Width));
        var height = Math.Max(1, (int)MathF.Round(pixels.Height));
        var (first, second) = TemporaryTargets(camera, width, height);
        list.BeginRenderTarget(first, clear ? camera.BackgroundColor : Color.Clear);
        DrawCamera(camera, false, new Rect(0f, 0f, width, height), scissor: false);
        list.EndRenderTarget();

        var source = first;
        var spare = second;
        BlitScreenRect = pixels;
        BlitTarget = camera.TargetTexture;
        for (var i = 0; i < _effectScratch.Count; i++)
        {
            var last = i == _effectScratch.Count - 1;
            var destination = last ? null : spare;
            list.CurrentSourceId = ((Component)_effectScratch[i]).InstanceId;
            try
            {
                _effectScratch[i].OnRenderImage(source, destination);
            }
            catch (Exception exception)
            {
                Log.Always(Diagnostics.LogLevel.Error, $"{_effectScratch[i].GetType().Name}: {exception}");
            }

            if (!last)
            {
                (source, spare) = (spare, source);
            }
        }

        BlitTarget = null;
    }

    private static bool PartialViewport(Camera camera) => camera.Rect != new Rect(0f, 0f, 1f, 1f);

    /// <summary>Two reusable intermediate targets per camera, resized with the camera.</summary>
    private (RenderTexture First, RenderTexture Second) TemporaryTargets(Camera camera, int width, int height)
    {
        if (!_temporaryTargets.TryGetValue(camera, out var targets))
        {
            targets = (new RenderTexture(width, height) { Name = camera.SceneObject.Name + " image" }, new RenderTexture(width, height) { Name = camera.SceneObject.Name + " image 2" });
            _temporaryTargets[camera] = targets;
        }

        targets.First.Resize(width, height);
        targets.Second.Resize(width, height);
        return targets;
    }

    /// <summary>Draws the camera's renderers mapped to <paramref name="pixels"/> of the current target.</summary>
    private void DrawCamera(Camera camera, bool clear, Rect pixels, bool scissor)
    {
        var list = DrawList;
        var fullScreen = !scissor;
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

        _context.SetCamera(camera, pixels);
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

    /// <summary>Readbacks nobody serviced within a frame after the request (no backend pixels) complete without pixels.</summary>
    private void FailUnservicedReadbacks()
    {
        if (_readbacks.Count == 0)
        {
            return;
        }

        var frame = Time.FrameCount;
        for (var i = 0; i < _readbacks.Count; i++)
        {
            var (texture, callback, requested) = _readbacks[i];
            if (requested + 1 < frame)
            {
                _readbacks.RemoveAt(i--);
                Complete(callback, new TextureReadback(texture, null, texture.Width, texture.Height));
            }
        }
    }

    private static void Complete(Action<TextureReadback> callback, TextureReadback result)
    {
        try
        {
            callback(result);
        }
        catch (Exception exception)
        {
            Log.Always(Diagnostics.LogLevel.Error, $"Texture readback callback: {exception}");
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
