using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// One shape of a vector sprite, in sprite pixels (origin bottom-left, y up). Fields by shape: rect and rounded
/// rect use <see cref="rect"/> (and <see cref="radius"/>); circle <see cref="center"/> and <see cref="radius"/>;
/// ellipse <see cref="center"/> and <see cref="radii"/>; polygon and path <see cref="points"/> (a path is stroked
/// with <see cref="width"/> in <see cref="color"/>). Fills are <see cref="fill"/> or a <see cref="gradient"/>;
/// <see cref="outlineWidth"/> &gt; 0 strokes the outline in <see cref="outline"/>.
/// </summary>
public sealed class VectorShapeData
{
    public VectorShapeType type;

    public Rect rect;

    public float radius;

    public Vector2 center;

    public Vector2 radii;

    public List<Vector2> points = [];

    /// <summary>Paths: joins the last point back to the first.</summary>
    public bool closed;

    public Color fill = Color.Clear;

    public VectorGradientData? gradient;

    public Color outline = Color.Black;

    public float outlineWidth;

    /// <summary>Stroke width of a path.</summary>
    public float width = 4f;

    /// <summary>Stroke colour of a path.</summary>
    public Color color = Color.White;
}
