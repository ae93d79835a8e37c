using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>Drawing calls for post effects: copies of textures through a material into a target.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="source"/> over the whole of <paramref name="destination"/> (null: the current camera's
    /// target), tinted by the material's colour and moved by its "_MainTex" offset and scale; the material's main
    /// texture is set to the source, as shaders expect.
    /// </summary>
    public static void Blit(Texture source, RenderTexture? destination, Material? material = null)
    {
        var system = RenderSystem.Current;
        var list = system.DrawList;
        var tint = material?.Color ?? Color.White;
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (material is not null)
        {
            material.MainTexture = source;
            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            uv = new Rect(offset.X, offset.Y, scale.X, scale.Y);
        }

        var additive = list.Additive;
        list.Additive = material?.Additive ?? false;
        var target = destination ?? system.BlitTarget;
        if (target is not null)
        {
            list.BeginRenderTarget(target, null);
            Quad(list, source, new Rect(0f, 0f, target.Width, target.Height), uv, tint);
            list.EndRenderTarget();
        }
        else
        {
            Quad(list, source, system.BlitScreenRect, uv, tint);
        }

        list.Additive = additive;
    }

    private static void Quad(DrawList list, Texture texture, Rect rect, Rect uv, Color tint) =>
        list.DrawQuad(texture, rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin), uv, tint);
}
