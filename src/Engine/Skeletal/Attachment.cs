using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A vector picture shown in a slot, in the bone's space: a polygon, an ellipse or a stroke, with a fill colour and
/// an optional outline that keeps silhouettes readable on any background.
/// </summary>
public sealed class Attachment
{
    public Attachment(string name, AttachmentShape shape)
    {
        Name = name;
        Shape = shape;
    }

    public string Name { get; }

    public AttachmentShape Shape { get; }

    /// <summary>Polygon corners or stroke points in the bone's space.</summary>
    public Vector2[] Points { get; init; } = [];

    public Vector2 Offset { get; init; }

    public Vector2 Radii { get; init; } = new(0.1f, 0.1f);

    public Color Color { get; init; } = Color.White;

    public Color OutlineColor { get; init; } = new(0f, 0f, 0f, 0f);

    /// <summary>Outline width in world units; 0 draws no outline.</summary>
    public float OutlineWidth { get; init; }

    public float StrokeWidth { get; init; } = 0.05f;
}
