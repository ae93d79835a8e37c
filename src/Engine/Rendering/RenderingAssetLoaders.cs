/*
 * Turns PNG and JSON content into textures and sprites through loaders keyed by result type and
 * extension. A PNG becomes a texture, or a sprite wrapping one. JSON is parsed and checked by
 * LoadVector, and a plain sprite request takes its result from that vector asset.
 */
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Content kinds of the drawing kit: vector sprites (<c>sprites/*.json</c>) and PNG images (<c>*.png</c>), as
/// <see cref="Sprite"/>, <see cref="VectorSprite"/> or <see cref="Texture2D"/>.
/// </summary>
public static class RenderingAssetLoaders
{
    public static void Register(AssetRegistry registry)
    {
        registry.RegisterLoader<VectorSprite>(".json", LoadVector);
        registry.RegisterLoader<Texture2D>(".png", source => Texture2D.FromPngFile(source.FilePath));
        // Covers the whole image with a centred pivot at the default 100 pixels per unit, so
        // 200x100 pixels measure 2x1 world units.
        registry.RegisterLoader<Sprite>(".png", source => Texture2D.FromPngFile(source.FilePath) is { } texture ? Sprite.FromTexture(texture) : null);
        // Asks the registry for the same id as a VectorSprite, so a null there gives a null
        // sprite.
        registry.RegisterLoader<Sprite>(".json", source => source.Registry.Get<VectorSprite>(source.Id)?.Sprite);
    }

    private static VectorSprite? LoadVector(AssetSource source)
    {
        using var document = source.ParseJson();
        if (document is null)
        {
            return null;
        }

        var data = source.ReadData<VectorSpriteData>(document.RootElement);
        if (data is null)
        {
            return null;
        }

        // One non-positive side is enough to reject the sprite: 64x0 is reported and yields null.
        if (data.size.X <= 0f || data.size.Y <= 0f)
        {
            source.Report("$.size", "expected a positive size");
            return null;
        }

        // Shape problems are only reported; the sprite is still built from the full list, null
        // entries included.
        for (var i = 0; i < data.shapes.Count; i++)
        {
            var shape = data.shapes[i];
            if (shape is null)
            {
                source.Report($"$.shapes[{i}]", "expected a shape");
            }
            else if (shape.type is VectorShapeType.Polygon && shape.points.Count < 3)
            {
                source.Report($"$.shapes[{i}].points", "a polygon needs at least three points");
            }
            else if (shape.type is VectorShapeType.Path && shape.points.Count < 2)
            {
                source.Report($"$.shapes[{i}].points", "a path needs at least two points");
            }
        }

        return new VectorSprite(source.Id, data);
    }
}
