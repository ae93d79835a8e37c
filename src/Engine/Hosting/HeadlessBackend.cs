/*
 * Supplies a run with no window: the runtime receives the screen size once through Initialize,
 * then each BeginFrame returns the same delta without measuring time. Presenting does nothing, and
 * input stays with whatever source the runtime already has.
 */
using Fletch.Engine.Input;

namespace Fletch.Engine.Hosting;

/// <summary>No window: every frame advances virtual time by a fixed delta, so runs are deterministic and fast.</summary>
public sealed class HeadlessBackend : IPlatformBackend
{
    /// <summary>
    /// Seconds per frame; at the default 1/60, 60 frames make one virtual second however long they
    /// take to compute.
    /// </summary>
    private readonly double _frameDelta;

    public HeadlessBackend(int width = 1080, int height = 1920, double frameDelta = 1.0 / 60.0)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        _frameDelta = frameDelta;
    }

    public bool IsHeadless => true;

    public bool CloseRequested => false;

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public IInputSource? InputSource => null;

    public void Initialize(EngineRuntime runtime)
    {
        runtime.ScreenWidth = ScreenWidth;
        runtime.ScreenHeight = ScreenHeight;
    }

    public double BeginFrame() => _frameDelta;

    public void Present(EngineRuntime runtime)
    {
    }

    public bool TrySaveScreenshot(string path) => false;

    public void Dispose()
    {
    }
}
