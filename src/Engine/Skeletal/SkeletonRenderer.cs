using System.Numerics;
using System.Runtime.InteropServices;

using Fletch.Engine.Rendering;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Draws the <see cref="SkeletonAnimation"/> on the same object: every slot's attachment in draw order, as filled
/// polygons in the slot's colour (slot colour × skin tint × skeleton colour × attachment colour × <see cref="Color"/>).
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    [NonSerialized]
    private readonly List<Vector2> _outline = new(64);
    [NonSerialized]
    private readonly List<Vector2> _screen = new(64);
    [NonSerialized]
    private SkeletonAnimation? _animation;

    /// <summary>Tint over the whole character (also multiplied by the material colour when one is set).</summary>
    public Color Color { get; set; } = Color.White;

    protected internal override void Render(RenderContext context)
    {
        var animation = _animation is { IsDestroyed: false } cached ? cached : (_animation = GetComponent<SkeletonAnimation>());
        if (!Visible || animation?.Skeleton is not { } skeleton)
        {
            return;
        }

        var toWorld = Transform.LocalToWorldMatrix;
        var tint = Color * (Material?.Color ?? Color.White);
        var drawList = context.DrawList;
        foreach (var slot in skeleton.DrawOrder)
        {
            if (slot.Attachment is not { } attachment)
            {
                continue;
            }

            var color = slot.EffectiveColor * attachment.Color * tint;
            if (color.A <= 0f)
            {
                continue;
            }

            _outline.Clear();
            attachment.AppendOutline(_outline);
            _screen.Clear();
            var bone = slot.Bone.WorldMatrix;
            foreach (var local in _outline)
            {
                var skeletonPoint = Vector2.Transform(local, bone);
                var world = Vector3.Transform(new Vector3(skeletonPoint, 0f), toWorld);
                _screen.Add(context.ToScreen(world));
            }

            drawList.FillPolygon(CollectionsMarshal.AsSpan(_screen), color);
        }
    }
}
