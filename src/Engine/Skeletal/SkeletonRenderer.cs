using System.Numerics;

using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Draws the <see cref="SkeletonAnimation"/> on the same object: every slot's attachment in draw order, as filled
/// polygons in the slot's colour (slot colour × skin tint × skeleton colour × attachment colour × <see cref="Color"/>).
/// An attachment that names a sprite is drawn as that sprite stretched over the shape's bounds, tinted the same way
/// (the shape is filled instead when the sprite cannot be found). Each attachment's triangles are worked out once
/// (<see cref="Attachment.Triangles"/>); a frame only moves its outline's points to the screen.
/// </summary>
public sealed class SkeletonRenderer : Renderer
{
    private Vector2[] _screen = new Vector2[64];
    private SkeletonAnimation? _animation;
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

        // Affine cameras: the object's plane maps to the screen by one 2D affine map, worked out once per figure;
        // each slot then composes its bone's map with it.
        var objectToScreen = context.IsAffine ? context.LocalPlaneToScreen(toWorld) : Matrix3x2.Identity;
        var tint = Color * (Material?.Color ?? Color.White);
        var drawList = context.DrawList;
        var drawOrder = skeleton.DrawOrder;
        for (var s = 0; s < drawOrder.Count; s++)
        {
            var slot = drawOrder[s];
            if (slot.Attachment is not { } attachment)
            {
                continue;
            }

            var color = slot.EffectiveColor * attachment.Color * tint;
            if (color.A <= 0f)
            {
                continue;
            }

            var bone = slot.Bone.WorldMatrix;
            if (attachment.SpriteId is { } spriteId && FindSprite(spriteId) is { } sprite)
            {
                DrawSprite(context, sprite, attachment, bone, toWorld, color);
                continue;
            }

            var outline = attachment.Outline;
            if (context.IsAffine)
            {
                drawList.FillTriangles(outline, bone * objectToScreen, attachment.Triangles, color);
                continue;
            }

            if (_screen.Length < outline.Length)
            {
                _screen = new Vector2[Math.Max(outline.Length, _screen.Length * 2)];
            }

            var screen = _screen.AsSpan(0, outline.Length);
            for (var i = 0; i < outline.Length; i++)
            {
                screen[i] = ToScreen(context, outline[i], bone, toWorld);
            }

            drawList.FillTriangles(screen, attachment.Triangles, color);
        }
    }

    private static Vector2 ToScreen(RenderContext context, Vector2 local, in Matrix3x2 bone, in Matrix4x4 toWorld) =>
        context.ToScreen(Vector3.Transform(new Vector3(Vector2.Transform(local, bone), 0f), toWorld));

    private Sprite? FindSprite(string id)
    {
        if (!_sprites.TryGetValue(id, out var sprite))
        {
            EngineRuntime.Current.Content.TryGet(id, out sprite);
            _sprites[id] = sprite;
        }

        return sprite;
    }

    /// <summary>The sprite over the bounds of the attachment's outline (bone space).</summary>
    private static void DrawSprite(RenderContext context, Sprite sprite, Attachment attachment, in Matrix3x2 bone, in Matrix4x4 toWorld, Color color)
    {
        var min = attachment.BoundsMin;
        var max = attachment.BoundsMax;
        var p0 = ToScreen(context, min, bone, toWorld);
        var p1 = ToScreen(context, new Vector2(min.X, max.Y), bone, toWorld);
        var p2 = ToScreen(context, max, bone, toWorld);
        var p3 = ToScreen(context, new Vector2(max.X, min.Y), bone, toWorld);
        var shown = sprite.ForDisplayScale(Vector2.Distance(p0, p1) / MathF.Max(1f, sprite.Rect.Height));
        context.DrawList.DrawQuad(shown.Texture, p0, p1, p2, p3, shown.Uv, color);
    }
}
