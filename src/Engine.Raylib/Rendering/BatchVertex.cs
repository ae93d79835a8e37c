using System.Runtime.InteropServices;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>
/// One vertex as the GPU batch stores it: position, texture coordinate, colour bytes; 20 bytes. The shader's z comes
/// from GL's default for a missing component (0).
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct BatchVertex
{
    public const int Size = 20;
    public const int PositionOffset = 0;
    public const int UvOffset = 8;
    public const int ColorOffset = 16;

    public float X;
    public float Y;
    public float U;
    public float V;
    /// <summary>Colour bytes R, G, B, A in memory order (R in the low byte; little-endian machines).</summary>
    public uint Rgba;
}
