namespace Fletch.Engine.Rendering;

/// <summary>An off-screen target a camera draws into; images and materials can show it.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height)
        : base(Math.Max(1, width), Math.Max(1, height))
    {
    }

    /// <summary>Changes the size; the backend recreates its target.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Version++;
    }
}
