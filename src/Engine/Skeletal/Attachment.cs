using System.Numerics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// What a slot shows: a vector shape in its bone's local space (x along the bone), with a colour and optionally a
/// sprite id that renderers able to draw sprites use instead of the shape's fill.
/// </summary>
public abstract class Attachment
{
    protected Attachment(string name) => Name = name;

    public string Name { get; }

    public Color Color { get; init; } = Color.White;

    /// <summary>Optional vector sprite to draw in the shape's bounds.</summary>
    public string? SpriteId { get; init; }

    /// <summary>Writes the shape's outline (bone-local, counter-clockwise) into <paramref name="points"/>.</summary>
    public abstract void AppendOutline(List<Vector2> points);
}
