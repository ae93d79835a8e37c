using System.Diagnostics;
using System.Runtime.InteropServices;
using Fletch.Engine.Hosting;
using Fletch.Engine.Raylib.Diagnostics;
using Fletch.Engine.Raylib.Window;

namespace Fletch.Tools;

/// <summary>
/// The real raylib window a window soak draws every frame into (at the game's frame rate, as a player would see it),
/// and the process's memory sampled once a second: resident set, managed heap, the C heap and the raylib objects
/// alive. A planted leak (tests only) allocates and touches native memory every frame.
/// </summary>
internal sealed unsafe class SoakWindow : IDisposable
{
    private static readonly NativeResourceKind[] s_kinds = Enum.GetValues<NativeResourceKind>();

    private readonly RaylibWindowBackend m_backend;
    private readonly Stopwatch m_clock = new();
    private readonly int m_plantedBytesPerFrame;
    private double m_nextSample;

    public SoakWindow(int width, int height, int plantedBytesPerFrame)
    {
        m_plantedBytesPerFrame = plantedBytesPerFrame;
        m_backend = new RaylibWindowBackend(new WindowSettings
        {
            Width = width,
            Height = height,
            RememberPlacement = false,
            Title = "Fletch soak",
            AspectWidth = width,
            AspectHeight = height,
        });
    }

    /// <summary>One sample a second, from the window's opening.</summary>
    public List<SoakMemorySample> Samples { get; } = new(4096);

    public TimeSpan Elapsed => m_clock.Elapsed;

    /// <summary>The window's close button was pressed: the run ends as at its time.</summary>
    public bool CloseRequested => m_backend.CloseRequested;

    /// <summary>Opens the window over the runtime (before the game's first scene builds, so it sees the window's size).</summary>
    public void Open(EngineRuntime runtime)
    {
        m_backend.Initialize(runtime);
        m_clock.Start();
        Sample(force: true);
    }

    /// <summary>One frame: window events, the game's frame at the fixed step, the frame drawn and shown.</summary>
    public void Frame(EngineRuntime runtime, Action runFrame)
    {
        m_backend.BeginFrame();
        runFrame();
        m_backend.Present(runtime);
        if (m_plantedBytesPerFrame > 0)
        {
            // Kept for the rest of the process on purpose: the soak's verdict must see it.
            NativeMemory.Fill(NativeMemory.Alloc((nuint)m_plantedBytesPerFrame), (nuint)m_plantedBytesPerFrame, 0x5A);
        }

        Sample(force: false);
    }

    public bool TrySaveScreenshot(string path) => m_backend.TrySaveScreenshot(path);

    public void Dispose() => m_backend.Dispose();

    /// <summary>Live raylib objects of every kind, for the report.</summary>
    public static string DescribeLive(SoakMemorySample sample) =>
        string.Join(", ", s_kinds.Select((kind, i) => $"{sample.Live[i]} {kind.ToString().ToLowerInvariant()}"));

    private void Sample(bool force)
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (!force && now < m_nextSample)
        {
            return;
        }

        m_nextSample = Math.Floor(now) + 1;
        var live = new long[s_kinds.Length];
        for (int i = 0; i < s_kinds.Length; i++)
        {
            live[i] = NativeResourceCounts.Live(s_kinds[i]);
        }

        Samples.Add(new SoakMemorySample(now, Environment.WorkingSet, GC.GetTotalMemory(forceFullCollection: false), GC.GetGCMemoryInfo().TotalCommittedBytes, NativeHeapInUse(), live));
    }

    /// <summary>Bytes the C heap has handed out (glibc's mallinfo2), or -1 where it cannot be asked.</summary>
    private static long NativeHeapInUse()
    {
        if (!OperatingSystem.IsLinux())
        {
            return -1;
        }

        try
        {
            MallInfo2 info = mallinfo2();
            return (long)(info.Uordblks + info.Hblkhd);
        }
        catch (EntryPointNotFoundException)
        {
            return -1;
        }
        catch (DllNotFoundException)
        {
            return -1;
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern MallInfo2 mallinfo2();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }
}
