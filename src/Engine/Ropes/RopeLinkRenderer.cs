using Fletch.Engine.Rendering;

namespace Fletch.Engine.Ropes;

/// <summary>
/// The renderer of one rope link. The rope's line draws the chain; this renderer marks whether the link is shown
/// (a cut link is hidden, which also breaks the line there) and can draw the link itself as a short segment.
/// </summary>
public sealed class RopeLinkRenderer : Renderer
{
    /// <summary>Draws the link as its own segment (off by default: the rope line draws the chain).</summary>
    public bool DrawSegment { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Length of the link along its local x axis.</summary>
    public float Length { get; set; } = 0.25f;

    public float Width { get; set; } = 0.08f;

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || !DrawSegment)
        {
            return;
        }

        var start = Transform.Position;
        var end = Transform.TransformPoint(new System.Numerics.Vector3(Length, 0f, 0f));
        var width = Width * context.PixelsPerUnitAt(start);
        context.DrawList.DrawLine(context.ToScreen(start), context.ToScreen(end), width, Color * (Material?.Color ?? Color.White));
    }
}
