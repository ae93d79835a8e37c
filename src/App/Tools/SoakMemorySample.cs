namespace Fletch.Tools;

/// <summary>
/// The process's memory at one moment of a window soak: resident set, managed heap (live and committed), the C heap in
/// use (-1 where unknown), and the raylib objects alive by kind. A value type without references, so that the samples
/// of a whole run sit in one array made at the start and the soak's own records do not grow the memory it judges.
/// </summary>
internal readonly record struct SoakMemorySample(double Seconds, long Resident, long Managed, long ManagedCommitted, long NativeHeap, SoakLiveCounts Live);
