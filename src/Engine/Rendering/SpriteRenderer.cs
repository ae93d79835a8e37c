using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>Draws a sprite at its transform, tinted by <see cref="Color"/> (and the material colour), optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors horizontally about the pivot.</summary>
    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units of the sprite before the transform's scale (zero when no sprite).</summary>
    public Vector2 Size => Sprite?.Size ?? Vector2.Zero;

    protected internal override void Render(RenderContext context)
    {
        var sprite = Sprite;
        if (sprite is null || !Visible)
        {
            return;
        }

        var tint = Material is null ? Color : Color * Material.Color;
        if (tint.A <= 0f)
        {
            return;
        }

        var size = sprite.Size;
        var min = -sprite.Pivot * size;
        var max = min + size;

        // Mirroring the corners about the pivot (texture coordinates stay with their corners) flips the image.
        if (FlipX)
        {
            min.X = -min.X;
            max.X = -max.X;
        }

        if (FlipY)
        {
            min.Y = -min.Y;
            max.Y = -max.Y;
        }

        var matrix = Transform.LocalToWorldMatrix;
        var p0 = context.ToScreen(Vector3.Transform(new Vector3(min.X, min.Y, 0f), matrix));
        var p1 = context.ToScreen(Vector3.Transform(new Vector3(min.X, max.Y, 0f), matrix));
        var p2 = context.ToScreen(Vector3.Transform(new Vector3(max.X, max.Y, 0f), matrix));
        var p3 = context.ToScreen(Vector3.Transform(new Vector3(max.X, min.Y, 0f), matrix));

        // Pick a raster that matches the size on screen (vector sprites re-rasterise at coarse steps).
        var screenHeight = Vector2.Distance(p0, p1);
        var shown = sprite.ForDisplayScale(screenHeight / MathF.Max(1f, sprite.Rect.Height));
        context.DrawList.DrawQuad(shown.Texture, p0, p1, p2, p3, shown.Uv, tint);
    }
}
