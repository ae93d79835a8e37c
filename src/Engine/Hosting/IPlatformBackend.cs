using Fletch.Engine.Input;

namespace Fletch.Engine.Hosting;

/// <summary>A window or headless host: supplies frame time and input, and presents each frame.</summary>
public interface IPlatformBackend : IDisposable
{
    /// <summary>True in runs without a window (virtual time).</summary>
    bool IsHeadless { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Screen size in pixels.</summary>
    int ScreenWidth { get; }

    int ScreenHeight { get; }

    /// <summary>Input this backend feeds, or null to leave the runtime's source as it is (e.g. a script).</summary>
    IInputSource? InputSource { get; }

    /// <summary>Called once when the run starts.</summary>
    void Initialize(EngineRuntime runtime);

    /// <summary>Processes window events and returns the real seconds since the previous frame.</summary>
    double BeginFrame();

    /// <summary>Draws and plays what the runtime produced this frame.</summary>
    void Present(EngineRuntime runtime);

    /// <summary>Writes the last presented frame as a PNG; false when the backend has no pixels.</summary>
    bool TrySaveScreenshot(string path);
}
