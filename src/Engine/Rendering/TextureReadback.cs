namespace Fletch.Engine.Rendering;

/// <summary>
/// Pixels read back from a texture after the backend drew the frame: RGBA bytes, row 0 at the top. Null pixels mean
/// the backend has none (headless runs).
/// </summary>
public readonly record struct TextureReadback(Texture Texture, byte[]? Pixels, int Width, int Height)
{
    public bool Succeeded => Pixels is not null;
}
