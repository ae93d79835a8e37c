using System.Runtime.InteropServices;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>One vertex as the GPU batch stores it: position (z = 0), texture coordinate, colour bytes; 24 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct BatchVertex
{
    public const int Size = 24;
    public const int PositionOffset = 0;
    public const int UvOffset = 12;
    public const int ColorOffset = 20;

    public float X;
    public float Y;
    public float Z;
    public float U;
    public float V;
    /// <summary>Colour bytes R, G, B, A in memory order (R in the low byte; little-endian machines).</summary>
    public uint Rgba;
}
