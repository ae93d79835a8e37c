namespace Fletch.Engine.Hosting;

/// <summary>Drives a runtime with a backend until the window closes, the frame limit is reached or quit is requested.</summary>
public static class EngineHost
{
    /// <summary>Runs frames; <paramref name="maxFrames"/> of 0 or less means no limit. Returns the frames run.</summary>
    public static int Run(EngineRuntime runtime, IPlatformBackend backend, int maxFrames, CancellationToken cancellation, Action<int>? afterFrame = null)
    {
        backend.Initialize(runtime);
        if (backend.InputSource is { } source)
        {
            runtime.Input.Source = source;
        }

        var frames = 0;
        try
        {
            while (!cancellation.IsCancellationRequested && !backend.CloseRequested && !runtime.QuitRequested)
            {
                if (maxFrames > 0 && frames >= maxFrames)
                {
                    break;
                }

                var delta = backend.BeginFrame();
                runtime.RunFrame(delta);
                backend.Present(runtime);
                Rendering.ScreenCapture.WritePending(runtime, backend);
                frames++;
                afterFrame?.Invoke(frames);
            }
        }
        finally
        {
            // Components get the quit notification before the process ends, so the game can save.
            runtime.NotifyQuit();
        }

        return frames;
    }
}
