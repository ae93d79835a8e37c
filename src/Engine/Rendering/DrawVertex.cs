using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>One vertex of a draw-list triangle: screen position (pixels, y up), texture coordinate (v = 0 at the
/// bottom of the image) and colour.</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color)
{
    public DrawVertex(Vector2 position, Color color)
        : this(position, Vector2.Zero, color)
    {
    }
}
