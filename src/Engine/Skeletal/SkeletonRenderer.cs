using System.Numerics;
using System.Runtime.InteropServices;

using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Draws the <see cref="SkeletonAnimation"/> on the same object: every slot's attachment in draw order, as filled
/// polygons in the slot's colour (slot colour × skin tint × skeleton colour × attachment colour × <see cref="Color"/>).
/// An attachment that names a sprite is drawn as that sprite stretched over the shape's bounds, tinted the same way
/// (the shape is filled instead when the sprite cannot be found).
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    [NonSerialized]
    private readonly List<Vector2> _outline = new(64);
    [NonSerialized]
    private readonly List<Vector2> _screen = new(64);
    [NonSerialized]
    private SkeletonAnimation? _animation;
    [NonSerialized]
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);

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
            var bone = slot.Bone.WorldMatrix;
            if (attachment.SpriteId is { } spriteId && FindSprite(spriteId) is { } sprite)
            {
                DrawSprite(context, sprite, bone, toWorld, color);
                continue;
            }

            _screen.Clear();
            foreach (var local in _outline)
            {
                var skeletonPoint = Vector2.Transform(local, bone);
                var world = Vector3.Transform(new Vector3(skeletonPoint, 0f), toWorld);
                _screen.Add(context.ToScreen(world));
            }

            drawList.FillPolygon(CollectionsMarshal.AsSpan(_screen), color);
        }
    }

    private Sprite? FindSprite(string id)
    {
        if (!_sprites.TryGetValue(id, out var sprite))
        {
            EngineRuntime.Current.Content.TryGet(id, out sprite);
            _sprites[id] = sprite;
        }

        return sprite;
    }

    /// <summary>The sprite over the bounds of the outline in <see cref="_outline"/> (bone space).</summary>
    private void DrawSprite(RenderContext context, Sprite sprite, Matrix3x2 bone, Matrix4x4 toWorld, Color color)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in _outline)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        Vector2 ToScreen(Vector2 local) =>
            context.ToScreen(Vector3.Transform(new Vector3(Vector2.Transform(local, bone), 0f), toWorld));

        var p0 = ToScreen(min);
        var p1 = ToScreen(new Vector2(min.X, max.Y));
        var p2 = ToScreen(max);
        var p3 = ToScreen(new Vector2(max.X, min.Y));
        var shown = sprite.ForDisplayScale(Vector2.Distance(p0, p1) / MathF.Max(1f, sprite.Rect.Height));
        context.DrawList.DrawQuad(shown.Texture, p0, p1, p2, p3, shown.Uv, color);
    }
}
