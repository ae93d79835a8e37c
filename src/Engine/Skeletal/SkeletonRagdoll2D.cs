using System.Numerics;

using Fletch.Engine.Physics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// A 2D ragdoll over the <see cref="SkeletonAnimation"/> on the same object. <see cref="Apply"/> builds one child
/// object per bone (named after the bone) with a 2D rigid body and collider, joined to its parent bone by a hinge
/// with limits; every frame the bones follow their bodies, blended with the animation by <see cref="Mix"/>
/// (0 = animation, 1 = physics). <see cref="Remove"/> drops the bodies and hands the bones back to the animation.
/// </summary>
public sealed class SkeletonRagdoll2D : Component
{
    private readonly List<(Bone Bone, Rigidbody2D Body)> _parts = [];
    private readonly Dictionary<Bone, (BonePose Animated, BonePose Written)> _poses = [];
    private Rigidbody2D[] _bodies = [];
    private SkeletonAnimation? _animation;
    private bool _subscribed;

    /// <summary>The first bone of the ragdoll (null: the skeleton's root); bones above it stay animated.</summary>
    public string? RootBoneName { get; set; }

    /// <summary>Width of the bone colliders in skeleton units.</summary>
    public float Thickness { get; set; } = 0.15f;

    /// <summary>Mass of each bone body.</summary>
    public float BoneMass { get; set; } = 1f;

    public float GravityScale { get; set; } = 1f;

    public float LinearDrag { get; set; }

    public float AngularDrag { get; set; } = 0.5f;

    /// <summary>How the bones' bodies are shown between physics steps (see <see cref="Rigidbody2D.Interpolation"/>).</summary>
    public RigidbodyInterpolation2D Interpolation { get; set; }

    /// <summary>How far each hinge may turn either way from its pose at <see cref="Apply"/>, in degrees.</summary>
    public float RotationLimit { get; set; } = 30f;

    /// <summary>Physics layer of the bone objects; -1 uses this object's layer.</summary>
    public int BoneLayer { get; set; } = -1;

    /// <summary>0 shows the animation, 1 shows the physics bodies.</summary>
    public float Mix { get; set; } = 1f;

    /// <summary>True while the bone bodies exist.</summary>
    [field: NonSerialized]
    public bool IsActive { get; private set; }

    /// <summary>Whether the skeleton this ragdoll drives exists.</summary>
    public bool SkeletonExists => Animation?.Skeleton is not null;

    /// <summary>The body of the ragdoll's first bone, or null while inactive.</summary>
    public Rigidbody2D? RootRigidbody => _parts.Count > 0 ? _parts[0].Body : null;

    /// <summary>The bone bodies, parents before children (empty while inactive).</summary>
    public Rigidbody2D[] RigidbodyArray => _bodies;

    private SkeletonAnimation? Animation => _animation is { IsDestroyed: false } cached ? cached : (_animation = GetComponent<SkeletonAnimation>());

    public Rigidbody2D? GetRigidbody(string boneName)
    {
        foreach (var (bone, body) in _parts)
        {
            if (bone.Name == boneName)
            {
                return body;
            }
        }

        return null;
    }

    /// <summary>Builds the bone bodies at the current pose and switches to physics; false when there is no skeleton.</summary>
    public bool Apply()
    {
        if (IsActive)
        {
            return true;
        }

        if (Animation?.Skeleton is not { } skeleton)
        {
            return false;
        }

        var start = RootBoneName is null ? skeleton.RootBone : skeleton.FindBone(RootBoneName);
        if (start is null)
        {
            return false;
        }

        skeleton.UpdateWorldTransform();
        var layer = BoneLayer >= 0 ? BoneLayer : SceneObject.Layer;
        foreach (var bone in skeleton.Bones)
        {
            if (bone != start && !IsBelow(bone, start))
            {
                continue;
            }

            var body = CreateBoneBody(bone, layer);
            if (bone != start && FindBody(bone.Parent) is { } parentBody)
            {
                var hinge = body.SceneObject.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = parentBody;
                hinge.Anchor = Vector2.Zero;
                hinge.Limits = new JointAngleLimits2D(-RotationLimit, RotationLimit);
                hinge.UseLimits = true;
            }

            _parts.Add((bone, body));
        }

        _bodies = [.. _parts.Select(p => p.Body)];
        IsActive = true;
        Subscribe();
        return true;
    }

    /// <summary>Destroys the bone bodies; the animation drives the bones again.</summary>
    public void Remove()
    {
        if (!IsActive)
        {
            return;
        }

        // Bones the animation does not drive go back to the pose they had before physics took them.
        foreach (var (bone, (animated, written)) in _poses)
        {
            if (written == new BonePose(bone.X, bone.Y, bone.Rotation))
            {
                bone.X = animated.X;
                bone.Y = animated.Y;
                bone.Rotation = animated.Rotation;
            }
        }

        Animation?.Skeleton?.UpdateWorldTransform();
        foreach (var (_, body) in _parts)
        {
            if (EngineObject.IsAlive(body.SceneObject))
            {
                EngineObject.DestroyImmediate(body.SceneObject);
            }
        }

        _parts.Clear();
        _poses.Clear();
        _bodies = [];
        IsActive = false;
    }

    protected override void OnActivated() => Subscribe();

    protected override void OnDeactivated()
    {
        if (_subscribed && _animation is not null)
        {
            _animation.UpdateComplete -= FollowBodies;
        }

        _subscribed = false;
    }

    protected override void OnDestruction() => Remove();

    private void Subscribe()
    {
        if (_subscribed || Animation is not { } animation)
        {
            return;
        }

        animation.UpdateComplete += FollowBodies;
        _subscribed = true;
    }

    private Rigidbody2D CreateBoneBody(Bone bone, int layer)
    {
        var animation = Animation!;
        var origin = bone.WorldPosition;
        var length = bone.Data.Length;
        var end = bone.LocalToSkeleton(new Vector2(length > 0f ? length : 1f, 0f));
        var worldOrigin = animation.SkeletonToWorld(origin);
        var worldEnd = animation.SkeletonToWorld(end);
        var angle = MathF.Atan2(worldEnd.Y - worldOrigin.Y, worldEnd.X - worldOrigin.X);

        var obj = new SceneObject(bone.Name) { Layer = layer };
        obj.Transform.SetParent(Transform, false);
        obj.Transform.Position = worldOrigin;
        var parentRotation = Transform.Rotation;
        obj.Transform.Rotation = PhysicsWorld2D.RotateAboutZ(parentRotation, angle - PhysicsWorld2D.AngleOf(parentRotation));

        var body = obj.AddComponent<Rigidbody2D>();
        body.Mass = BoneMass;
        body.GravityScale = GravityScale;
        body.Drag = LinearDrag;
        body.AngularDrag = AngularDrag;
        body.Interpolation = Interpolation;

        var skeletonLength = length > 0f ? Vector2.Distance(origin, end) : 0f;
        if (skeletonLength > 0.001f)
        {
            var box = obj.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(skeletonLength, Thickness);
            box.Offset = new Vector2(skeletonLength * 0.5f, 0f);
        }
        else
        {
            obj.AddComponent<CircleCollider2D>().Radius = Thickness * 0.5f;
        }

        return body;
    }

    /// <summary>Poses the ragdoll bones from their bodies, blended over the animated pose by <see cref="Mix"/>.</summary>
    private void FollowBodies(SkeletonAnimation animation)
    {
        if (!IsActive || animation.Skeleton is not { } skeleton)
        {
            return;
        }

        var mix = Math.Clamp(Mix, 0f, 1f);
        var objectTransform = animation.Transform;

        // Indexed: a foreach over the read-only list interface would box an enumerator every frame.
        var bones = skeleton.Bones;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            var body = FindBody(bone);
            if (body is not null && mix > 0f && EngineObject.IsAlive(body))
            {
                // The drawn pose, blended between physics steps when the bones are interpolated; the transform
                // holds the simulated one while the frame's code runs.
                var (drawn, angle) = body.DrawnPose();
                var (sin, cos) = MathF.SinCos(angle);
                var position = objectTransform.InverseTransformPoint(new Vector3(drawn, body.Transform.Position.Z));
                var direction = objectTransform.InverseTransformDirection(new Vector3(cos, sin, 0f));
                var skeletonAngle = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI;

                var local = new Vector2(position.X, position.Y);
                var localRotation = skeletonAngle;
                if (bone.Parent is { } parent)
                {
                    Matrix3x2.Invert(parent.WorldMatrix, out var inverse);
                    local = Vector2.Transform(local, inverse);
                    localRotation -= parent.WorldRotation;
                }

                // The animation may not touch this bone: then its local values are still what we wrote last frame,
                // and the animated pose to blend from is the one saved then.
                var current = new BonePose(bone.X, bone.Y, bone.Rotation);
                var animated = _poses.TryGetValue(bone, out var saved) && saved.Written == current ? saved.Animated : current;
                var delta = localRotation - animated.Rotation;
                delta -= MathF.Round(delta / 360f) * 360f;
                bone.X = animated.X + ((local.X - animated.X) * mix);
                bone.Y = animated.Y + ((local.Y - animated.Y) * mix);
                bone.Rotation = animated.Rotation + (delta * mix);
                _poses[bone] = (animated, new BonePose(bone.X, bone.Y, bone.Rotation));
            }
            else if (body is not null && _poses.TryGetValue(bone, out var saved) && saved.Written == new BonePose(bone.X, bone.Y, bone.Rotation))
            {
                bone.X = saved.Animated.X;
                bone.Y = saved.Animated.Y;
                bone.Rotation = saved.Animated.Rotation;
                _poses.Remove(bone);
            }

            bone.UpdateWorldTransform();
        }
    }

    private Rigidbody2D? FindBody(Bone? bone)
    {
        if (bone is null)
        {
            return null;
        }

        foreach (var (b, body) in _parts)
        {
            if (b == bone)
            {
                return body;
            }
        }

        return null;
    }

    private readonly record struct BonePose(float X, float Y, float Rotation);

    private static bool IsBelow(Bone bone, Bone ancestor)
    {
        for (var p = bone.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
