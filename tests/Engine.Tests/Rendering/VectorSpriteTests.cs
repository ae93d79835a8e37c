/*
 * Loads sprites described as JSON shapes through the asset registry and checks sizes, painted
 * pixels, cached rasters and reported problems. WriteSprite stores a description in a temporary
 * content directory and returns a registry over it; the test then asks for the sprite by path and
 * samples its texture with PixelAt, in coordinates that count from the bottom like the shapes do.
 * xUnit creates a new instance per test, so every test works in its own directory, which Dispose
 * removes.
 */
using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class VectorSpriteTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fletch-sprites-" + Guid.NewGuid().ToString("N"));

    public VectorSpriteTests()
    {
        EngineRuntime.Create();
        Directory.CreateDirectory(Path.Combine(_root, "sprites"));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes the file before creating the registry, so the new registry has no earlier result for
    /// this path.
    /// </summary>
    private AssetRegistry WriteSprite(string name, string json)
    {
        File.WriteAllText(Path.Combine(_root, "sprites", name + ".json"), json);
        return new AssetRegistry(_root);
    }

    /// <summary>
    /// Rows are stored from the top down with 4 bytes per pixel, so y is flipped. In a 100 × 50
    /// texture, (0, 25) is row 24 and byte (24 × 100 + 0) × 4 = 9600.
    /// </summary>
    private static Color PixelAt(Texture2D texture, int x, int yFromBottom)
    {
        var pixels = texture.Pixels!;
        var index = (((texture.Height - 1 - yFromBottom) * texture.Width) + x) * 4;
        return Color.FromBytes(pixels[index], pixels[index + 1], pixels[index + 2], pixels[index + 3]);
    }

    [Fact]
    public void Shapes_are_filled_outlined_and_layered_in_order()
    {
        var registry = WriteSprite("badge", """
        {
          "size": [100, 50], "pixelsPerUnit": 50, "pivot": [0.5, 0],
          "shapes": [
            { "type": "Rect", "rect": [0, 0, 100, 50], "fill": "#0000FF", "outline": "#FFFFFF", "outlineWidth": 4 },
            { "type": "Circle", "center": [75, 25], "radius": 10, "fill": "#FF0000" },
            { "type": "Polygon", "points": [[10, 10], [40, 10], [40, 40], [30, 40], [30, 20], [20, 20], [20, 40], [10, 40]], "fill": "#00FF00" }
          ]
        }
        """);

        var sprite = registry.Get<Sprite>("sprites/badge");

        Assert.NotNull(sprite);
        Assert.Empty(registry.Problems);
        // 100 × 50 pixels at 50 pixels per unit.
        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0f), sprite.Pivot);
        var texture = (Texture2D)sprite.Texture;
        // Must come before the first PixelAt, since reading the pixels triggers the rasterising.
        Assert.False(texture.HasPixels); // nothing rasterised until something needs the pixels
        Assert.Equal((100, 50), (texture.Width, texture.Height));

        // Lies outside the circle and the polygon, so the rectangle's fill shows through.
        Assert.Equal(Color.Blue, PixelAt(texture, 60, 40));
        // A width of 4 centred on the edge leaves 2 pixels inside the texture, which covers column
        // 0.
        Assert.Equal(Color.White, PixelAt(texture, 0, 25)); // outline straddles the edge
        Assert.Equal(Color.Red, PixelAt(texture, 75, 25));
        Assert.Equal(Color.Green, PixelAt(texture, 15, 35)); // left arm of the U
        Assert.Equal(Color.Blue, PixelAt(texture, 25, 30)); // inside the notch of the concave polygon
        var edge = PixelAt(texture, 81, 32); // a pixel on the circle's rim at 45 degrees is blended
        // The pixel's middle is about 9.9 from the centre of a circle with radius 10. Red lies
        // between the blue below (0) and the full fill (1).
        Assert.InRange(edge.R, 0.1f, 0.9f);
    }

    [Fact]
    public void Gradients_and_paths_paint_along_their_geometry()
    {
        var registry = WriteSprite("stripe", """
        {
          "size": [64, 64],
          "shapes": [
            { "type": "Rect", "rect": [0, 0, 64, 64], "gradient": { "from": [0, 0], "to": [0, 64], "colors": ["#000000", "#FFFFFF"] } },
            { "type": "Path", "points": [[8, 8], [56, 8]], "width": 6, "color": "#FF0000" }
          ]
        }
        """);

        var texture = (Texture2D)registry.Get<Sprite>("sprites/stripe")!.Texture;

        Assert.True(PixelAt(texture, 32, 60).R > 0.9f);
        // Height 30 of 64 is about 0.47 along the gradient; height 60 above is about 0.94.
        Assert.True(PixelAt(texture, 32, 30).R is > 0.4f and < 0.6f);
        Assert.Equal(Color.Red, PixelAt(texture, 32, 8));
        // The path ends at x = 56, and a cap with radius 3, half the width, reaches beyond it.
        Assert.Equal(Color.Red, PixelAt(texture, 57, 8)); // round cap past the end point
        // The stroke covers heights 5 to 11, so 14 shows the gradient again.
        Assert.NotEqual(Color.Red, PixelAt(texture, 32, 14));
    }

    [Fact]
    public void Rasters_for_other_sizes_are_made_once_per_step()
    {
        var registry = WriteSprite("dot", """{ "size": [32, 32], "shapes": [{ "type": "Circle", "center": [16, 16], "radius": 16, "fill": "#FFFFFF" }] }""");
        var vector = registry.Get<VectorSprite>("sprites/dot")!;

        // 3.9 and 4.1 share the step of 4, and 32 × 4 gives the 128 pixels checked below. 1.1
        // falls back to the sprite's own raster.
        var big = vector.Sprite.ForDisplayScale(3.9f);
        var again = vector.Sprite.ForDisplayScale(4.1f);
        var same = vector.Sprite.ForDisplayScale(1.1f);

        Assert.Same(big, again);
        Assert.Same(vector.Sprite, same);
        Assert.Equal(128, big.Texture.Width);
        Assert.Equal(vector.Sprite.Size, big.Size); // same world size, more pixels
        // The base raster and the one for step 4; the repeated request added none.
        Assert.Equal(2, vector.RasterCount);
    }

    [Fact]
    public void Broken_sprites_are_reported_and_yield_nothing()
    {
        var registry = WriteSprite("bad", """{ "size": [0, 10], "shapes": [] }""");

        // A width of 0 makes the description invalid. The problem is recorded by this request, so
        // it must come before Problems is read.
        Assert.Null(registry.Get<Sprite>("sprites/bad"));
        Assert.Contains(registry.Problems, p => p.JsonPath == "$.size");
        Assert.Null(registry.Get<Sprite>("sprites/missing"));
    }
}
