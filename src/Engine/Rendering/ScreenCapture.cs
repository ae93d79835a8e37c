using Fletch.Engine.Hosting;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Screenshots requested by game code: each request is written by the platform backend as a PNG right after the
/// frame it was made in has been presented. Backends without pixels (headless) refuse, and the callback hears so.
/// </summary>
public static class ScreenCapture
{
    /// <summary>Asks for the current frame to be saved to <paramref name="path"/> once it is presented.</summary>
    /// <param name="completed">Called with the path and whether the file was written.</param>
    public static void RequestScreenshot(string path, Action<string, bool>? completed = null) =>
        ScreenCaptureSystem.Current.Requests.Add((path, completed));

    /// <summary>Requests not written yet.</summary>
    public static int PendingCount => EngineRuntime.Current.GetSystem<ScreenCaptureSystem>()?.Requests.Count ?? 0;

    /// <summary>Writes every pending request through <paramref name="backend"/>; the host calls it after presenting.</summary>
    public static void WritePending(EngineRuntime runtime, IPlatformBackend backend)
    {
        if (runtime.GetSystem<ScreenCaptureSystem>() is not { Requests.Count: > 0 } system)
        {
            return;
        }

        // Callbacks may request again; those wait for the next frame.
        var requests = system.Requests.ToArray();
        system.Requests.Clear();
        foreach (var (path, completed) in requests)
        {
            bool written;
            try
            {
                written = backend.TrySaveScreenshot(path);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Screenshot '{path}' failed: {exception.Message}");
                written = false;
            }

            completed?.Invoke(path, written);
        }
    }

    private sealed class ScreenCaptureSystem : IEngineSystem
    {
        public static ScreenCaptureSystem Current => EngineRuntime.Current.GetOrAddSystem(static () => new ScreenCaptureSystem());

        public List<(string Path, Action<string, bool>? Completed)> Requests { get; } = [];
    }
}
