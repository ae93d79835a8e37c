using System.Runtime.CompilerServices;
using Fletch.Engine.Raylib.Diagnostics;

namespace Fletch.Tools;

/// <summary>Raylib objects alive by kind, indexed by <see cref="NativeResourceKind"/>, held inline.</summary>
[InlineArray(KindCount)]
internal struct SoakLiveCounts
{
    /// <summary>The number of <see cref="NativeResourceKind"/> values.</summary>
    public const int KindCount = 7;

    private long m_first;

    public static SoakLiveCounts Now()
    {
        var counts = default(SoakLiveCounts);
        for (int i = 0; i < KindCount; i++)
        {
            counts[i] = NativeResourceCounts.Live((NativeResourceKind)i);
        }

        return counts;
    }
}
