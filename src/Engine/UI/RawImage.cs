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
        context.DrawList.DrawQuad(Texture ?? Material?.MainTexture, corners[0], corners[1], corners[2], corners[3], UvRect, color);
    }
}
