using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// One entry of a <see cref="DrawList"/>. Which fields matter depends on <see cref="Kind"/>: triangles use the vertex
/// range (and index range, when indexed) and texture, text uses the text index, position, size, spacing, rotation and font, scissors use the rect,
/// render targets the texture and colour.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    public int VertexStart { get; init; }

    public int VertexCount { get; init; }

    /// <summary>
    /// Indexed triangles: the first of <see cref="IndexCount"/> entries of <see cref="DrawList.GetIndices"/>, each a
    /// vertex of the command's range (counted from <see cref="VertexStart"/>), every three a triangle. With no indices
    /// (the usual case) every three vertices of the range are a triangle.
    /// </summary>
    public int IndexStart { get; init; }

    public int IndexCount { get; init; }

    public Texture? Texture { get; init; }

    public Color Color { get; init; }

    /// <summary>Scissor rectangle in screen pixels (y up), already intersected with the enclosing scissor.</summary>
    public Rect Rect { get; init; }

    public int TextIndex { get; init; }

    /// <summary>Top-left corner of the text line in screen pixels (y up).</summary>
    public Vector2 Position { get; init; }

    public float FontSize { get; init; }

    public float Spacing { get; init; }

    /// <summary>Clockwise rotation on screen in degrees about <see cref="Position"/>.</summary>
    public float Rotation { get; init; }

    public Font? Font { get; init; }

    /// <summary>Additive blending (particles).</summary>
    public bool Additive { get; init; }

    /// <summary>The engine object that produced the command, for diagnostics and tests (0 when none).</summary>
    public int SourceId { get; init; }
}
