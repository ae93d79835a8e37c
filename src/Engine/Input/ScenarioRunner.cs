using Fletch.Engine.Hosting;

namespace Fletch.Engine.Input;

/// <summary>Drives a runtime through a scripted scenario from code (end-to-end tests, tools).</summary>
public static class ScenarioRunner
{
    /// <summary>
    /// Installs <paramref name="script"/> as the runtime's input and runs headless frames until every step has
    /// played, then <paramref name="settleFrames"/> more so the last step's effects are seen. Returns the frames run;
    /// stops early when something requests quit or <paramref name="maxFrames"/> is reached.
    /// </summary>
    public static int Run(EngineRuntime runtime, ScriptedInput script, int maxFrames = 100_000, int settleFrames = 1, Action<int>? afterFrame = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(script);
        runtime.Input.Source = script;
        var frames = 0;
        var settled = 0;
        while (frames < maxFrames && !runtime.QuitRequested)
        {
            if (script.IsFinished)
            {
                if (settled >= settleFrames)
                {
                    break;
                }

                settled++;
            }

            runtime.RunFrame(runtime.Options.HeadlessFrameDelta);
            frames++;
            afterFrame?.Invoke(frames);
        }

        return frames;
    }
}
