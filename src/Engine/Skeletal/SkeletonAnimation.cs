using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A skeletal character in the scene: reads its definition from content, poses its skeleton from the animation state
/// every frame and draws the slots' vector attachments in draw order. The skeleton's space is the object's local
/// space, so the transform places, turns, scales and mirrors the whole character.
/// </summary>
public sealed class SkeletonAnimation : Renderer
{
    private const int EllipseSegments = 20;

    /// <summary>Content id of the definition ("characters/archer").</summary>
    public string m_skeletonDataId = string.Empty;

    /// <summary>Skin shown at start; empty keeps the default skin.</summary>
    public string m_initialSkinName = string.Empty;

    /// <summary>Animation started looping on track 0 at start; empty starts in the setup pose.</summary>
    public string m_animationName = string.Empty;

    public bool m_loop = true;

    public float m_timeScale = 1f;

    [NonSerialized]
    private Vector2[] _screen = new Vector2[64];
    [NonSerialized]
    private Vector2[] _shape = new Vector2[64];

    /// <summary>Raised after the bones were posed each frame, before drawing; a ragdoll overrides the pose here.</summary>
    public event Action<SkeletonAnimation>? UpdateWorld;

    public Skeleton? Skeleton { get; private set; }

    public AnimationState? AnimationState { get; private set; }

    public bool IsValid => Skeleton is not null;

    /// <summary>(Re)builds the skeleton from the definition; false when the definition cannot be read.</summary>
    public bool Initialize(SkeletonData? data = null)
    {
        data ??= string.IsNullOrEmpty(m_skeletonDataId) ? null : SkeletonData.Load(m_skeletonDataId);
        if (data is null)
        {
            Skeleton = null;
            AnimationState = null;
            return false;
        }

        Skeleton = new Skeleton(data);
        if (!string.IsNullOrEmpty(m_initialSkinName))
        {
            Skeleton.SetSkin(m_initialSkinName);
        }

        Skeleton.SetSlotsToSetupPose();
        AnimationState = new AnimationState(data) { TimeScale = m_timeScale };
        if (!string.IsNullOrEmpty(m_animationName))
        {
            AnimationState.SetAnimation(0, m_animationName, m_loop);
        }

        Pose(0f);
        return true;
    }

    /// <summary>Skeleton-space point to world space.</summary>
    public Vector3 SkeletonToWorld(Vector2 point) => Transform.TransformPoint(new Vector3(point, 0f));

    /// <summary>World point to skeleton space.</summary>
    public Vector2 WorldToSkeleton(Vector3 point)
    {
        var local = Transform.InverseTransformPoint(point);
        return new Vector2(local.X, local.Y);
    }

    protected override void OnCreated()
    {
        if (Skeleton is null)
        {
            Initialize();
        }
    }

    protected override void OnFrame() => Pose(Time.DeltaTime);

    private void Pose(float deltaTime)
    {
        if (Skeleton is not { } skeleton || AnimationState is not { } state)
        {
            return;
        }

        state.Update(deltaTime);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        UpdateWorld?.Invoke(this);
    }

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || Skeleton is not { } skeleton)
        {
            return;
        }

        var matrix = Transform.LocalToWorldMatrix;
        var tint = Material?.Color ?? Color.White;
        foreach (var slot in skeleton.Slots)
        {
            if (slot.Attachment is not { } attachment)
            {
                continue;
            }

            var color = attachment.Color * slot.Color * tint;
            var count = BuildShape(attachment);
            for (var i = 0; i < count; i++)
            {
                var world = Vector3.Transform(new Vector3(slot.Bone.LocalToWorld(_shape[i]), 0f), matrix);
                _screen[i] = context.ToScreen(world);
            }

            var points = _screen.AsSpan(0, count);
            var pixelsPerUnit = context.PixelsPerUnitAt(Transform.Position) * MathF.Abs(Transform.LossyScale.Y);
            if (attachment.Shape == AttachmentShape.Stroke)
            {
                if (attachment.OutlineWidth > 0f && attachment.OutlineColor.A > 0f)
                {
                    context.DrawList.DrawPolyline(points, (attachment.StrokeWidth + (2f * attachment.OutlineWidth)) * pixelsPerUnit, attachment.OutlineColor * tint, false, true);
                }

                context.DrawList.DrawPolyline(points, attachment.StrokeWidth * pixelsPerUnit, color, false, true);
                continue;
            }

            if (color.A > 0f)
            {
                context.DrawList.FillPolygon(points, color);
            }

            if (attachment.OutlineWidth > 0f && attachment.OutlineColor.A > 0f)
            {
                context.DrawList.DrawPolyline(points, attachment.OutlineWidth * pixelsPerUnit, attachment.OutlineColor * tint, true, true);
            }
        }
    }

    /// <summary>Fills the shape buffer with the attachment's outline in bone space; returns the point count.</summary>
    private int BuildShape(Attachment attachment)
    {
        if (attachment.Shape == AttachmentShape.Ellipse)
        {
            for (var i = 0; i < EllipseSegments; i++)
            {
                var angle = i * (MathF.Tau / EllipseSegments);
                _shape[i] = attachment.Offset + new Vector2(MathF.Cos(angle) * attachment.Radii.X, MathF.Sin(angle) * attachment.Radii.Y);
            }

            return EllipseSegments;
        }

        var count = attachment.Points.Length;
        if (count > _shape.Length)
        {
            _shape = new Vector2[count];
            _screen = new Vector2[count];
        }

        attachment.Points.AsSpan().CopyTo(_shape);
        return count;
    }
}
