namespace Fletch.Tools;

/// <summary>
/// The process's memory at one moment of a window soak: resident set, managed heap (live and committed), the C heap in
/// use (-1 where unknown), and the raylib objects alive by kind (in the order of NativeResourceKind).
/// </summary>
internal sealed record SoakMemorySample(double Seconds, long Resident, long Managed, long ManagedCommitted, long NativeHeap, long[] Live);
