using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot, a size in world units (pixels / <see cref="PixelsPerUnit"/>) and an optional
/// 9-slice border. Vector sprites carry their <see cref="Source"/> so that renderers can ask for a sharper raster
/// when the sprite is shown larger than its native resolution.
/// </summary>
public sealed class Sprite : ISharedAsset
{
    private Sprite(string name, Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, ISpriteSource? source)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit <= 0f ? 100f : pixelsPerUnit;
        Border = border;
        Source = source;
    }

    public string Name { get; }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels (origin bottom-left of the image).</summary>
    public Rect Rect { get; }

    /// <summary>Normalized pivot inside <see cref="Rect"/> (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>9-slice border in texture pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The vector definition this sprite was rasterised from, if any.</summary>
    public ISpriteSource? Source { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Normalized texture coordinates of <see cref="Rect"/>.</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string? name = null, ISpriteSource? source = null) =>
        new(name ?? texture.Name, texture, rect, pivot, pixelsPerUnit, border, source);

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f) =>
        Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit);

    /// <summary>
    /// A version of this sprite good for being shown at <paramref name="screenPixelsPerTexel"/> screen pixels per
    /// texture pixel. Raster sprites return themselves; vector sprites return a cached sharper or smaller raster.
    /// </summary>
    public Sprite ForDisplayScale(float screenPixelsPerTexel)
    {
        if (Source is null || float.IsNaN(screenPixelsPerTexel) || (screenPixelsPerTexel > 0.6f && screenPixelsPerTexel < 1.25f))
        {
            return this;
        }

        return Source.GetRaster(screenPixelsPerTexel * Rect.Height / Math.Max(1f, Source.NativePixelHeight)) ?? this;
    }
}
