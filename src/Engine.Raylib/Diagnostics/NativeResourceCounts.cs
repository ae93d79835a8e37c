namespace Fletch.Engine.Raylib.Diagnostics;

/// <summary>
/// Raylib objects this backend made and freed since the process started, by kind: GPU textures, render targets,
/// fonts, CPU images, the audio stream, the batch's vertex arrays and buffers. Every load in the backend counts one made, every unload one freed, so
/// a kind whose live count climbs over a long run is a native leak. Read by the window soak.
/// </summary>
public static class NativeResourceCounts
{
    private static readonly long[] s_made = new long[Enum.GetValues<NativeResourceKind>().Length];
    private static readonly long[] s_freed = new long[s_made.Length];

    public static void Made(NativeResourceKind kind) => Interlocked.Increment(ref s_made[(int)kind]);

    public static void Freed(NativeResourceKind kind) => Interlocked.Increment(ref s_freed[(int)kind]);

    public static long MadeCount(NativeResourceKind kind) => Interlocked.Read(ref s_made[(int)kind]);

    public static long FreedCount(NativeResourceKind kind) => Interlocked.Read(ref s_freed[(int)kind]);

    /// <summary>Made and not freed yet.</summary>
    public static long Live(NativeResourceKind kind) => MadeCount(kind) - FreedCount(kind);
}
