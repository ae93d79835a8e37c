namespace Fletch.Engine.Rendering;

/// <summary>Something that can make rasters of a sprite at several resolutions (vector sprites).</summary>
public interface ISpriteSource
{
    /// <summary>Height in pixels of the raster at scale 1.</summary>
    float NativePixelHeight { get; }

    /// <summary>A sprite rasterised at about <paramref name="scale"/> times the native resolution (cached).</summary>
    Sprite? GetRaster(float scale);
}
