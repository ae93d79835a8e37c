using System.Numerics;
using Fletch.Engine.Physics;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// Turns the skeleton of the <see cref="SkeletonAnimation"/> on the same object into a 2D ragdoll: one rigid body
/// per bone (a capsule along the bone, a disc for a point bone), joined to its parent bone's body by a hinge at the
/// bone's origin. While applied, the bodies drive the bones, blended over the animated pose by <see cref="Mix"/>.
/// </summary>
public sealed class SkeletonRagdoll2D : Component
{
    public float m_mass = 1f;
    public float m_gravityScale = 1f;
    public float m_linearDrag = 0.1f;
    public float m_angularDrag = 0.5f;

    /// <summary>Half the angle a joint may bend either way from the setup pose, degrees; 0 leaves joints free.</summary>
    public float m_jointLimit = 80f;

    /// <summary>Physics layer of the bone bodies until someone moves them.</summary>
    public int m_boneLayer;

    [NonSerialized]
    private SkeletonAnimation? _animation;
    [NonSerialized]
    private SceneObject? _bodyRoot;
    [NonSerialized]
    private Rigidbody2D[] _bodies = [];

    public bool IsActive { get; private set; }

    /// <summary>0 shows the animation, 1 the physics pose.</summary>
    public float Mix { get; set; } = 1f;

    /// <summary>The root bone's body; null while not applied.</summary>
    public Rigidbody2D? RootRigidbody => IsActive && _bodies.Length > 0 ? _bodies[0] : null;

    /// <summary>One body per bone in bone order, each on an object named after its bone; empty while not applied.</summary>
    public Rigidbody2D[] RigidbodyArray => IsActive ? _bodies : [];

    public Skeleton? Skeleton => Animation?.Skeleton;

    private SkeletonAnimation? Animation => _animation ??= GetComponent<SkeletonAnimation>();

    /// <summary>Builds the bone bodies at the current pose and hands the bones to physics.</summary>
    public void Apply()
    {
        if (IsActive || Animation is not { Skeleton: { } skeleton } animation)
        {
            return;
        }

        _bodyRoot = new SceneObject("RagdollBodies");
        _bodyRoot.Transform.SetParent(Transform, worldPositionStays: false);
        _bodies = new Rigidbody2D[skeleton.Bones.Length];
        for (var i = 0; i < skeleton.Bones.Length; i++)
        {
            _bodies[i] = CreateBody(animation, skeleton.Bones[i]);
        }

        for (var i = 1; i < skeleton.Bones.Length; i++)
        {
            var bone = skeleton.Bones[i];
            var joint = _bodies[i].SceneObject.AddComponent<HingeJoint2D>();
            joint.ConnectedBody = _bodies[bone.Data.ParentIndex];
            joint.Anchor = Vector2.Zero;
            if (m_jointLimit > 0f)
            {
                // Limits count from the pose the joint was built in.
                joint.Limits = new JointAngleLimits2D(-m_jointLimit, m_jointLimit);
                joint.UseLimits = true;
            }
        }

        IsActive = true;
        animation.UpdateWorld += OnUpdateWorld;
    }

    /// <summary>Drops the bone bodies; the animation drives the bones again.</summary>
    public void Remove()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        Animation?.UpdateWorld -= OnUpdateWorld;
        if (_bodyRoot is { } root)
        {
            DestroyImmediate(root);
        }

        _bodyRoot = null;
        _bodies = [];
    }

    protected override void OnDestruction() => Remove();

    private Rigidbody2D CreateBody(SkeletonAnimation animation, Bone bone)
    {
        var obj = new SceneObject(bone.Name) { Layer = m_boneLayer };
        obj.Transform.SetParent(_bodyRoot!.Transform, worldPositionStays: false);
        var origin = animation.SkeletonToWorld(bone.WorldPosition);
        var axis = animation.Transform.TransformDirection(new Vector3(bone.WorldAxisX, 0f));
        var angle = MathF.Atan2(axis.Y, axis.X) * Mathf.Rad2Deg;
        obj.Transform.Position = origin with { Z = animation.Transform.Position.Z };
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);

        var scale = MathF.Abs(animation.Transform.LossyScale.X);
        var width = MathF.Max(0.02f, bone.Data.Width * scale);
        var length = bone.Data.Length * scale;
        if (length > width)
        {
            var capsule = obj.AddComponent<CapsuleCollider2D>();
            capsule.Direction = CapsuleDirection2D.Horizontal;
            capsule.Size = new Vector2(length, width);
            capsule.Offset = new Vector2(length * 0.5f, 0f);
        }
        else
        {
            var circle = obj.AddComponent<CircleCollider2D>();
            circle.Radius = width * 0.5f;
        }

        var body = obj.AddComponent<Rigidbody2D>();
        body.Mass = m_mass * MathF.Max(0.2f, MathF.Max(length, width));
        body.GravityScale = m_gravityScale;
        body.Drag = m_linearDrag;
        body.AngularDrag = m_angularDrag;
        body.Position = new Vector2(origin.X, origin.Y);
        body.Rotation = angle;
        return body;
    }

    /// <summary>Puts every bone where its body is, blended with the animated pose by <see cref="Mix"/>.</summary>
    private void OnUpdateWorld(SkeletonAnimation animation)
    {
        if (!IsActive || animation.Skeleton is not { } skeleton)
        {
            return;
        }

        var mix = Math.Clamp(Mix, 0f, 1f);
        for (var i = 0; i < skeleton.Bones.Length && i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (!IsAlive(body))
            {
                continue;
            }

            var bone = skeleton.Bones[i];
            var position = animation.WorldToSkeleton(new Vector3(body.Position, animation.Transform.Position.Z));
            var radians = body.Rotation * Mathf.Deg2Rad;
            var worldAxis = new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
            var local = animation.Transform.InverseTransformDirection(worldAxis);
            var axisX = Vector2.Normalize(new Vector2(local.X, local.Y));

            var scaleX = bone.WorldAxisX.Length();
            var scaleY = bone.WorldAxisY.Length();
            var animatedX = bone.WorldAxisX / MathF.Max(scaleX, 1e-6f);
            var blendedX = Vector2.Normalize(Vector2.Lerp(animatedX, axisX, mix) + new Vector2(1e-6f, 0f));

            // Keep the skeleton's handedness: the y axis is the x axis turned a quarter counter-clockwise.
            bone.WorldPosition = Vector2.Lerp(bone.WorldPosition, position, mix);
            bone.WorldAxisX = blendedX * scaleX;
            bone.WorldAxisY = new Vector2(-blendedX.Y, blendedX.X) * scaleY;
        }
    }
}
