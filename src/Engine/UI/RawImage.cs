using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>Shows any texture (a render texture of a preview camera, for example) over its rect.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The normalized part of the texture shown.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    protected internal override void Populate(UIDrawContext context)
    {
        var color = ColorFor(context);
        if (color.A <= 0f)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(context, corners);
        // A material's "_MainTex" offset and scale move the texture (scrolling backgrounds).
        var uv = UvRect;
        if (Material is { } material)
        {
            var scale = material.MainTextureScale;
            var offset = material.MainTextureOffset;
            uv = new Rect((uv.X * scale.X) + offset.X, (uv.Y * scale.Y) + offset.Y, uv.Width * scale.X, uv.Height * scale.Y);
        }

        context.DrawList.DrawQuad(Texture ?? Material?.MainTexture, corners[0], corners[1], corners[2], corners[3], uv, color);
    }
}
