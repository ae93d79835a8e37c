using System.Buffers.Binary;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A texture from a PNG file (decoded by the backend) or from pixels made in the engine (rasterised vector sprites).
/// Pixels are RGBA bytes, straight alpha, row 0 at the top of the image.
/// </summary>
public sealed class Texture2D : Texture
{
    private byte[]? _pixels;
    private Func<byte[]>? _generator;

    private Texture2D(int width, int height, byte[]? pixels, string? path)
        : base(width, height)
    {
        _pixels = pixels;
        SourcePath = path;
    }

    /// <summary>
    /// RGBA pixels, or null when the texture comes from <see cref="SourcePath"/>. Generated textures make their
    /// pixels on first access, so headless runs that never draw never rasterise.
    /// </summary>
    public byte[]? Pixels
    {
        get
        {
            if (_pixels is null && _generator is { } generate)
            {
                _generator = null;
                _pixels = generate();
            }

            return _pixels;
        }
    }

    /// <summary>Whether the pixels exist yet (false for generated textures nobody drew).</summary>
    public bool HasPixels => _pixels is not null;

    /// <summary>The PNG file the backend loads, or null for pixel textures.</summary>
    public string? SourcePath { get; }

    public static Texture2D FromPixels(int width, int height, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        return new Texture2D(width, height, rgba, null);
    }

    /// <summary>A texture whose pixels <paramref name="generate"/> makes when they are first needed.</summary>
    public static Texture2D FromGenerator(int width, int height, Func<byte[]> generate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        return new Texture2D(width, height, null, null) { _generator = generate };
    }

    /// <summary>A texture of one colour (handy for plain quads and tests).</summary>
    public static Texture2D Solid(int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        var r = (byte)Math.Clamp((int)MathF.Round(color.R * 255f), 0, 255);
        var g = (byte)Math.Clamp((int)MathF.Round(color.G * 255f), 0, 255);
        var b = (byte)Math.Clamp((int)MathF.Round(color.B * 255f), 0, 255);
        var a = (byte)Math.Clamp((int)MathF.Round(color.A * 255f), 0, 255);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }

        return new Texture2D(width, height, pixels, null);
    }

    /// <summary>
    /// Describes a PNG file; the size is read from its header so layout works without a window.
    /// Returns null (and logs) when the file is missing or not a PNG.
    /// </summary>
    public static Texture2D? FromPngFile(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var stream = File.OpenRead(path))
            {
                stream.ReadExactly(header);
            }

            // Signature (8), IHDR length (4), "IHDR" (4), width (4), height (4).
            if (header[0] != 0x89 || header[1] != (byte)'P' || header[12] != (byte)'I' || header[13] != (byte)'H')
            {
                Log.Always(Diagnostics.LogLevel.Warning, $"Not a PNG file: {path}");
                return null;
            }

            var width = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            var height = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            if (width <= 0 || height <= 0 || width > 16384 || height > 16384)
            {
                Log.Always(Diagnostics.LogLevel.Warning, $"PNG with unusable size {width}x{height}: {path}");
                return null;
            }

            return new Texture2D(width, height, null, path) { Name = Path.GetFileNameWithoutExtension(path) };
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.Always(Diagnostics.LogLevel.Warning, $"Cannot read PNG {path}: {exception.Message}");
            return null;
        }
    }

    /// <summary>The pixels as a PNG file's bytes; null for file textures (whose pixels only the backend has).</summary>
    public byte[]? EncodeToPng() => Pixels is { } pixels ? PngEncoder.Encode(pixels, Width, Height) : null;

    /// <summary>Replaces the pixels (same size) and asks the backend to upload them again.</summary>
    public void SetPixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
        {
            throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        }

        _pixels = rgba;
        _generator = null;
        Version++;
    }
}
