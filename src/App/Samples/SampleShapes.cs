/*
 * Describes boxes, discs and lines as vector shape data in sprite pixels and turns each into a
 * sprite through Make. Callers that pair a sprite with a collider must multiply the collider's
 * world size by 100 to make the two match.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Fletch.Samples;

/// <summary>The vector sprites of the engine sample, built in code (100 sprite pixels per metre).</summary>
internal static class SampleShapes
{
    /// <summary>
    /// A corner radius of zero or less gives a plain rectangle, a positive one a rounded rectangle.
    /// </summary>
    public static Sprite Box(string name, Vector2 sizeInPixels, Color fill, Color outline, float outlineWidth = 4f, float cornerRadius = 0f) =>
        Make(name, sizeInPixels, new VectorShapeData
        {
            type = cornerRadius > 0f ? VectorShapeType.RoundedRect : VectorShapeType.Rect,
            rect = new Rect(0f, 0f, sizeInPixels.X, sizeInPixels.Y),
            radius = cornerRadius,
            fill = fill,
            outline = outline,
            outlineWidth = outlineWidth,
        });

    /// <summary>
    /// The circle is drawn smaller by the outline's width to leave it room: radius 15 with outline
    /// 2 gives a circle of radius 13 centred in a 30 by 30 sprite.
    /// </summary>
    public static Sprite Disc(string name, float radiusInPixels, Color fill, Color outline, float outlineWidth = 4f) =>
        Make(name, new Vector2(radiusInPixels * 2f), new VectorShapeData
        {
            type = VectorShapeType.Circle,
            center = new Vector2(radiusInPixels),
            radius = radiusInPixels - outlineWidth,
            fill = fill,
            outline = outline,
            outlineWidth = outlineWidth,
        });

    /// <summary>A stroked line through the points (sprite pixels, y up), e.g. a drawn arrow path.</summary>
    public static Sprite Line(string name, Vector2 sizeInPixels, IEnumerable<Vector2> points, Color color, float width) =>
        Make(name, sizeInPixels, new VectorShapeData
        {
            type = VectorShapeType.Path,
            points = [.. points],
            color = color,
            width = width,
        });

    /// <summary>
    /// At 100 pixels per unit, a size of 1800 by 100 becomes 18 by 1 world units.
    /// </summary>
    private static Sprite Make(string name, Vector2 size, VectorShapeData shape) =>
        new VectorSprite(name, new VectorSpriteData { size = size, pixelsPerUnit = 100f, shapes = [shape] }).Sprite;
}
