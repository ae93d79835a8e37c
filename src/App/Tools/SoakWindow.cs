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
    private static readonly string[] s_kindNames = [.. Enum.GetNames<NativeResourceKind>().Select(static name => name.ToLowerInvariant())];

    private readonly RaylibWindowBackend m_backend;
    private readonly Stopwatch m_clock = new();
    private readonly int m_plantedBytesPerFrame;
    private readonly Dictionary<int, (double Seconds, string Name, int Width, int Height)> m_textureFirstSeen = [];
    private readonly Action<int, string, int, int> m_noteTexture;
    private double m_nextSample;
    private double m_sampleSeconds;

    public SoakWindow(int width, int height, int plantedBytesPerFrame, TimeSpan duration)
    {
        if (s_kindNames.Length != SoakLiveCounts.KindCount)
        {
            throw new InvalidOperationException("SoakLiveCounts.KindCount must be the number of raylib object kinds.");
        }

        m_plantedBytesPerFrame = plantedBytesPerFrame;
        m_noteTexture = NoteTexture;
        Samples = new List<SoakMemorySample>((int)Math.Min(1 << 22, duration.TotalSeconds + 64));
        QuietSamples = new List<SoakMemorySample>((int)Math.Min(1 << 20, (duration.TotalSeconds / 2) + 64));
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
    public List<SoakMemorySample> Samples { get; }

    /// <summary>One sample at each quiet point after a level load, taken after a full compacting collection.</summary>
    public List<SoakMemorySample> QuietSamples { get; }

    /// <summary>
    /// A sample at a quiet point (no transient effect alive, as after a level load): a full compacting collection
    /// hands the managed heap's free space back to the system first, so that the resident set holds what the process
    /// keeps (live objects, native memory, code) and not how much slack the collector happens to hold at the moment.
    /// </summary>
    public void SampleQuietPoint()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        QuietSamples.Add(Take(m_clock.Elapsed.TotalSeconds));
    }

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

    /// <summary>GPU textures first seen after <paramref name="seconds"/> (name and size, with when), for the report.</summary>
    public IEnumerable<string> TexturesFirstSeenAfter(double seconds) => m_textureFirstSeen.Values
        .Where(texture => texture.Seconds >= seconds)
        .OrderBy(static texture => texture.Seconds)
        .Select(static texture => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{texture.Name} {texture.Width}x{texture.Height} (min {texture.Seconds / 60:0.0})"));

    public bool TrySaveScreenshot(string path) => m_backend.TrySaveScreenshot(path);

    public void Dispose() => m_backend.Dispose();

    /// <summary>Live raylib objects of every kind, for the report.</summary>
    public static string DescribeLive(SoakMemorySample sample)
    {
        SoakLiveCounts live = sample.Live;
        return string.Join(", ", s_kindNames.Select((kind, i) => $"{live[i]} {kind}"));
    }

    public static IEnumerable<string> KindNames => s_kindNames;

    /// <summary>Raylib objects made and freed since the process started, by kind ("made/freed kind").</summary>
    public static string DescribeTotals() => string.Join(", ", s_kindNames.Select(static (kind, i) =>
        $"{NativeResourceCounts.MadeCount((NativeResourceKind)i)}/{NativeResourceCounts.FreedCount((NativeResourceKind)i)} {kind}"));

    private void Sample(bool force)
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (!force && now < m_nextSample)
        {
            return;
        }

        m_nextSample = Math.Floor(now) + 1;
        if ((int)now % 10 == 0 && (m_backend.Renderer as DrawListFrameRenderer)?.DrawList.Textures is { } textures)
        {
            m_sampleSeconds = now;
            textures.VisitLive(m_noteTexture);
        }

        Samples.Add(Take(now));
    }

    private static SoakMemorySample Take(double seconds) =>
        new(seconds, Environment.WorkingSet, GC.GetTotalMemory(forceFullCollection: false), GC.GetGCMemoryInfo().TotalCommittedBytes, NativeHeapInUse(), SoakLiveCounts.Now());

    private void NoteTexture(int id, string name, int width, int height) => m_textureFirstSeen.TryAdd(id, (m_sampleSeconds, name, width, height));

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
