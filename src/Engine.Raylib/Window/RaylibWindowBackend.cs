using System.Diagnostics;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.Raylib.Audio;
using Fletch.Engine.Raylib.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Fletch.Engine.Raylib.Window;

/// <summary>
/// The desktop window: a resizable, high-DPI aware raylib window that shows the game's portrait screen letterboxed.
/// It measures real frame time, reports focus, minimising (as pause) and the close button to the runtime, feeds
/// pointer and keys, and presents each frame through an <see cref="IFrameRenderer"/>.
/// </summary>
public sealed class RaylibWindowBackend : IPlatformBackend
{
    private static readonly RColor s_barColor = new(16, 16, 20, 255);

    private readonly WindowSettings _settings;
    private readonly Stopwatch _clock = new();
    private readonly RaylibInputSource _input;
    private EngineRuntime? _runtime;
    private bool _opened;
    private bool _sawFocus;
    private FrameViewport _viewport = new(0, 0, 1, 1, 1f);
    private int _framebufferWidth;
    private int _framebufferHeight;
    private int _appliedFrameRate;
    private WindowPlacement _windowed;

    public RaylibWindowBackend(WindowSettings settings)
    {
        _settings = settings;
        _input = new RaylibInputSource(() => _viewport);
    }

    /// <summary>Draws each frame: the engine's draw list unless something else is set before the window opens.</summary>
    public IFrameRenderer? Renderer { get; set; }

    public bool IsHeadless => false;

    private readonly RaylibAudioPlayer _audio = new();

    public bool CloseRequested => _opened && RL.WindowShouldClose();

    public int ScreenWidth => _viewport.PixelWidth;

    public int ScreenHeight => _viewport.PixelHeight;

    public FrameViewport Viewport => _viewport;

    public IInputSource? InputSource => _input;

    public void Initialize(EngineRuntime runtime)
    {
        _runtime = runtime;
        RL.SetTraceLogLevel(_settings.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        RL.InitWindow(_settings.Width ?? WindowSettings.DefaultWidth, _settings.Height ?? WindowSettings.DefaultHeight, _settings.Title);
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("Could not open a window: raylib found no usable display or OpenGL driver.");
        }

        _opened = true;
        SetIcon();
        var remembered = _settings.RememberPlacement ? WindowPlacement.Read(runtime.Preferences) : null;
        if (_settings.Width is null && remembered is null)
        {
            FitDefaultSizeToMonitor();
        }
        else if (_settings.Width is null && remembered is { } placement)
        {
            Restore(placement);
        }

        RL.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        // Escape belongs to the game (it is the back button), so it must not close the window.
        RL.SetExitKey(KeyboardKey.Null);
        _appliedFrameRate = _settings.TargetFrameRate;
        RL.SetTargetFPS(_appliedFrameRate);
        _windowed = CurrentWindowed();
        if (_settings.Fullscreen || (_settings.Width is null && remembered is { Fullscreen: true }))
        {
            RL.ToggleBorderlessWindowed();
        }

        // GPU resources need the window's GL context, so the default renderer is made now.
        Renderer ??= new DrawListFrameRenderer();
        // Without a sound device (as on build machines) the player stays silent and the mixer keeps its state.
        _audio.Initialize();
        UpdateViewport();
        _clock.Start();
    }

    private void SetIcon()
    {
        if (_settings.IconPath is not { } path || !File.Exists(path))
        {
            return;
        }

        var image = RL.LoadImage(path);
        if (image.Width > 0 && image.Height > 0)
        {
            // The window takes its own copy of the pixels.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.SetWindowIcon(image);
        }

        RL.UnloadImage(image);
    }

    /// <summary>
    /// Hands the open window to another runtime, for tools that replace their runtime between frames (the level
    /// editor): frame timing, focus, resizes and screenshots follow it from the next frame on.
    /// </summary>
    public void Attach(EngineRuntime runtime)
    {
        _runtime = runtime;
        runtime.ScreenWidth = _viewport.PixelWidth;
        runtime.ScreenHeight = _viewport.PixelHeight;
    }

    public double BeginFrame()
    {
        // raylib polls window events at the end of the previous frame's EndDrawing.
        var runtime = _runtime ?? throw new InvalidOperationException("The window backend was not initialised.");
        var delta = _clock.Elapsed.TotalSeconds;
        _clock.Restart();
        if (delta <= 0 || runtime.Time.FrameCount == 0)
        {
            delta = 1.0 / Math.Max(1, _settings.TargetFrameRate);
        }

        // A resize, a fullscreen toggle or a move to a monitor with another DPI scale all change the framebuffer.
        if (!RL.IsWindowMinimized() && (RL.GetRenderWidth() != _framebufferWidth || RL.GetRenderHeight() != _framebufferHeight))
        {
            UpdateViewport();
        }

        // F11 switches between the window and the whole monitor.
        if (RL.IsKeyPressed(KeyboardKey.F11))
        {
            RL.ToggleBorderlessWindowed();
        }

        if (!IsFullscreen && !RL.IsWindowMinimized())
        {
            _windowed = CurrentWindowed();
        }

        // Some hosts (a bare X server) never give focus; only report focus once it has been seen.
        var focused = RL.IsWindowFocused();
        _sawFocus |= focused;
        if (_sawFocus)
        {
            runtime.NotifyFocus(focused);
        }

        // A minimised window, or one that lost its focus (after it had it), pauses the game until the player is back.
        runtime.NotifyPause(RL.IsWindowMinimized() || (_sawFocus && !focused));

        // The game may ask for another frame rate (-1 is the platform default).
        var targetFrameRate = runtime.Device.TargetFrameRate > 0 ? runtime.Device.TargetFrameRate : _settings.TargetFrameRate;
        if (targetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = targetFrameRate;
            RL.SetTargetFPS(targetFrameRate);
        }

        return delta;
    }

    public void Present(EngineRuntime runtime)
    {
        RL.BeginDrawing();
        DrawFrame(runtime);
        RL.EndDrawing();
        _audio.Update(runtime);
    }

    /// <summary>
    /// Draws the last frame again into the back buffer and reads it before the buffers swap, since the pixels of a
    /// presented frame are gone after the swap.
    /// </summary>
    public bool TrySaveScreenshot(string path)
    {
        if (!_opened || _runtime is null)
        {
            return false;
        }

        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        var written = Capture(_runtime, path);

        // For checking the GPU batch against rlgl's immediate calls: the same frame through the old path beside it.
        if (written && Environment.GetEnvironmentVariable(CompareRenderersVariable) == "1" && Renderer is DrawListFrameRenderer frame)
        {
            var batchedSwitches = frame.DrawList.TextureSwitches;
            frame.DrawList.GpuBatching = false;
            try
            {
                written = Capture(_runtime, Path.ChangeExtension(path, ".immediate.png"));
                Console.WriteLine($"render compare {Path.GetFileName(path)}: {batchedSwitches} texture switches batched, {frame.DrawList.TextureSwitches} in the list's order");
            }
            finally
            {
                frame.DrawList.GpuBatching = true;
            }
        }

        return written;
    }

    /// <summary>Set to 1, every screenshot is also written drawn through rlgl's immediate calls, as NAME.immediate.png.</summary>
    public const string CompareRenderersVariable = "FLETCH_RENDER_COMPARE";

    private bool Capture(EngineRuntime runtime, string path)
    {
        RL.BeginDrawing();
        DrawFrame(runtime);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        NativeResourceCounts.Made(NativeResourceKind.Image);
        var written = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        NativeResourceCounts.Freed(NativeResourceKind.Image);
        RL.EndDrawing();
        return written && File.Exists(path);
    }

    public void Dispose()
    {
        if (_opened)
        {
            _opened = false;
            RememberPlacement();
            (Renderer as IDisposable)?.Dispose();
            _audio.Dispose();
            RL.CloseWindow();
        }
    }

    private void DrawFrame(EngineRuntime runtime)
    {
        RL.ClearBackground(s_barColor);
        Renderer?.Render(runtime, in _viewport);
        DrawBars();
    }

    /// <summary>Covers whatever a renderer drew outside the viewport.</summary>
    private void DrawBars()
    {
        var view = _viewport;
        var windowWidth = RL.GetRenderWidth() / view.PixelsPerUnit;
        var windowHeight = RL.GetRenderHeight() / view.PixelsPerUnit;
        if (view.PixelLeft > 0)
        {
            RL.DrawRectangleRec(new Rectangle(0, 0, view.Left, windowHeight), s_barColor);
            RL.DrawRectangleRec(new Rectangle(view.Left + view.Width, 0, windowWidth - view.Left - view.Width, windowHeight), s_barColor);
        }

        if (view.PixelTop > 0)
        {
            RL.DrawRectangleRec(new Rectangle(0, 0, windowWidth, view.Top), s_barColor);
            RL.DrawRectangleRec(new Rectangle(0, view.Top + view.Height, windowWidth, windowHeight - view.Top - view.Height), s_barColor);
        }
    }

    private static bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private static WindowPlacement CurrentWindowed()
    {
        var position = RL.GetWindowPosition();
        return new WindowPlacement((int)position.X, (int)position.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int X, int Y, int Width, int Height)>();
        for (var i = 0; i < RL.GetMonitorCount(); i++)
        {
            var position = RL.GetMonitorPosition(i);
            monitors.Add(((int)position.X, (int)position.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }

        return monitors;
    }

    /// <summary>The last run's size and place, if the player can still reach it on today's monitors.</summary>
    private static void Restore(WindowPlacement placement)
    {
        var monitors = Monitors();
        var fitted = placement.FitInto(monitors);
        RL.SetWindowSize(fitted.Width, fitted.Height);
        if (monitors.Count == 0 || fitted.IsReachableOn(monitors))
        {
            RL.SetWindowPosition(fitted.X, fitted.Y);
        }
        else
        {
            // The monitor it was on is gone: centre it on the first one.
            var (x, y, width, height) = monitors[0];
            RL.SetWindowPosition(x + Math.Max(0, (width - fitted.Width) / 2), y + Math.Max(0, (height - fitted.Height) / 2));
        }
    }

    private void RememberPlacement()
    {
        if (!_settings.RememberPlacement || _runtime is not { } runtime)
        {
            return;
        }

        (_windowed with { Fullscreen = IsFullscreen }).Write(runtime.Preferences);
        runtime.Preferences.SaveIfChanged();
    }

    private static void FitDefaultSizeToMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var monitorWidth = RL.GetMonitorWidth(monitor);
        var monitorHeight = RL.GetMonitorHeight(monitor);
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return;
        }

        // Leave room for panels and the title bar; keep the portrait aspect.
        var scale = Math.Min(1f, Math.Min(monitorHeight * 0.9f / WindowSettings.DefaultHeight, monitorWidth * 0.9f / WindowSettings.DefaultWidth));
        if (scale < 1f)
        {
            RL.SetWindowSize((int)(WindowSettings.DefaultWidth * scale), (int)(WindowSettings.DefaultHeight * scale));
        }
    }

    private void UpdateViewport()
    {
        var renderWidth = RL.GetRenderWidth();
        _framebufferWidth = renderWidth;
        _framebufferHeight = RL.GetRenderHeight();
        var screenWidth = RL.GetScreenWidth();
        var pixelsPerUnit = screenWidth > 0 ? (float)renderWidth / screenWidth : 1f;
        _viewport = FrameViewport.Fit(renderWidth, _framebufferHeight, pixelsPerUnit, _settings.AspectWidth, _settings.AspectHeight);
        if (_runtime is not null)
        {
            _runtime.ScreenWidth = _viewport.PixelWidth;
            _runtime.ScreenHeight = _viewport.PixelHeight;
        }
    }
}
