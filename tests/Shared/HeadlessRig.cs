using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace Fletch.Testing;

/// <summary>
/// The common ground of the headless test rigs: a temporary folder (data folder "data" inside it), a fresh engine
/// runtime on it, the log lines written meanwhile, and frame helpers on the runtime's virtual clock.
/// </summary>
internal class HeadlessRig : IDisposable
{
    private EngineRuntime? m_runtime;

    protected HeadlessRig(string purpose)
    {
        Temp = new TempFolder(purpose);
    }

    public TempFolder Temp { get; }

    /// <summary>The rig's own folder under the temporary folder.</summary>
    public string Folder => Temp.Path;

    /// <summary>The data folder runtimes of this rig use unless a rig chooses another.</summary>
    public string DataFolder => Temp.File("data");

    public EngineRuntime Runtime => m_runtime ?? throw new InvalidOperationException("the rig has not started a runtime");

    public List<string> LogLines { get; } = [];

    public double Now => Runtime.Time.RealtimeSinceStartup;

    /// <summary>How long <see cref="RunUntil"/> waits when the caller names no limit.</summary>
    protected double DefaultWaitSeconds { get; init; } = 30;

    /// <summary>
    /// Makes a fresh runtime current (as a new start of the app) and captures its log. Unsaved preferences of this
    /// rig's previous runtime are stored first, as the device's store outlives app runs; a runtime left over from
    /// another test is never touched, since its folder is gone.
    /// </summary>
    protected EngineRuntime StartRuntime(EngineOptions options)
    {
        if (m_runtime is not null && EngineRuntime.Exists && ReferenceEquals(EngineRuntime.Current, m_runtime))
        {
            m_runtime.Preferences.Save();
        }

        m_runtime = EngineRuntime.Create(options);
        LogLines.Clear();
        Log.Sink = (_, line) => LogLines.Add(line);
        return m_runtime;
    }

    /// <summary>Runs <paramref name="count"/> headless frames (1/60 s each).</summary>
    public void Frames(int count = 1) => Runtime.RunFrames(count);

    /// <summary>Runs headless frames until at least <paramref name="seconds"/> have passed.</summary>
    public void RunSeconds(double seconds) => Runtime.RunFrames((int)Math.Ceiling(seconds * 60 - 1e-6));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after <paramref name="maxSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, double? maxSeconds = null)
    {
        int frames = (int)((maxSeconds ?? DefaultWaitSeconds) * 60);
        for (int i = 0; i < frames && !condition(); i++)
        {
            Runtime.RunFrames(1);
        }

        Assert.True(condition(), "condition not reached in time");
    }

    /// <summary>Writes a text file below the rig's folder.</summary>
    public string WriteFile(string relativePath, string text) => Temp.Write(relativePath, text);

    public virtual void Dispose()
    {
        Log.Reset();
        Temp.Dispose();
        GC.SuppressFinalize(this);
    }
}
