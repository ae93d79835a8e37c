using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A sprite drawn from shapes: <see cref="Sprite"/> is the raster at its native size; renderers ask for sharper or
/// smaller rasters through <see cref="GetRaster"/>, which rounds the scale to half-octave steps and caches each
/// one. Pixels are made only when a backend first draws the texture.
/// </summary>
public sealed class VectorSprite : ISpriteSource, ISharedAsset
{
    private const int MinStep = -6;
    private const int MaxStep = 6;

    private readonly Dictionary<int, Sprite> _rasters = [];

    public VectorSprite(string name, VectorSpriteData data)
    {
        Name = name;
        Data = data;
        Sprite = MakeRaster(0);
    }

    public string Name { get; }

    public VectorSpriteData Data { get; }

    /// <summary>The native raster (scale 1).</summary>
    public Sprite Sprite { get; }

    public float NativePixelHeight => VectorRasterizer.SizeAt(Data, 1f).Height;

    /// <summary>How many rasters exist (for tests and diagnostics).</summary>
    public int RasterCount => _rasters.Count;

    public Sprite? GetRaster(float scale)
    {
        if (!(scale > 0f) || float.IsInfinity(scale))
        {
            return Sprite;
        }

        var step = Math.Clamp((int)MathF.Round(MathF.Log2(scale) * 2f), MinStep, MaxStep);
        return step == 0 ? Sprite : MakeRaster(step);
    }

    /// <summary>Reads a vector sprite file outside the content folder (tools); null (reported) when unusable.</summary>
    public static VectorSprite? Load(string path)
    {
        var full = Path.GetFullPath(path);
        var registry = new AssetRegistry(Path.GetDirectoryName(full) ?? ".");
        return registry.Get<VectorSprite>(Path.GetFileNameWithoutExtension(full));
    }

    private Sprite MakeRaster(int step) => _rasters.TryGetValue(step, out var existing) ? existing : CreateRaster(step);

    // Separate from the cache lookup: the generator's closure is allocated on entry to the method that declares what
    // it captures, and the lookup runs every frame.
    private Sprite CreateRaster(int step)
    {
        var scale = MathF.Pow(2f, step * 0.5f);
        var (width, height) = VectorRasterizer.SizeAt(Data, scale);
        var data = Data;
        var texture = Texture2D.FromGenerator(width, height, () => VectorRasterizer.Rasterize(data, scale));
        texture.Name = Name;
        var sprite = Sprite.Create(
            texture,
            new Rect(0f, 0f, width, height),
            data.pivot,
            data.pixelsPerUnit * width / MathF.Max(1e-3f, data.size.X),
            data.border * scale,
            Name,
            this);
        _rasters[step] = sprite;
        return sprite;
    }
}
