using Fletch.Engine.Hosting;
using Fletch.Engine.Input;

namespace Fletch.Hosting;

/// <summary>
/// Wraps the chosen backend for a run: runs the app's start-up once the backend is initialised (so the screen size is
/// known when the first scene builds and a script's positions are scaled) and, when the start-up returns a script,
/// takes input from it instead of the devices.
/// </summary>
internal sealed class HostedBackend(IPlatformBackend inner, Func<IInputSource?> initialized) : IPlatformBackend
{
    private IInputSource? _script;

    public bool IsHeadless => inner.IsHeadless;

    public bool CloseRequested => inner.CloseRequested;

    public int ScreenWidth => inner.ScreenWidth;

    public int ScreenHeight => inner.ScreenHeight;

    public IInputSource? InputSource => _script ?? inner.InputSource;

    public void Initialize(EngineRuntime runtime)
    {
        inner.Initialize(runtime);
        _script = initialized();
    }

    public double BeginFrame() => inner.BeginFrame();

    public void Present(EngineRuntime runtime) => inner.Present(runtime);

    public bool TrySaveScreenshot(string path) => inner.TrySaveScreenshot(path);

    // The inner backend belongs to the caller.
    public void Dispose()
    {
    }
}
