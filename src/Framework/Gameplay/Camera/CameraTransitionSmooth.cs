using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Glides a camera between a list of target placements: position, rotation and, for targets that carry a camera,
/// field of view, all smoothed with <see cref="m_smoothTime"/>. <see cref="HasReachedTarget"/> tells when the camera
/// has arrived within the epsilons.
/// The game does not use it.
/// </summary>
public sealed class CameraTransitionSmooth : Component
{
    public Transform[] m_targets = [];
    public float m_smoothTime = 1f;
    public int m_initialTargetIndex;
    public float m_epsilonPosition = 0.001f;
    public float m_epsilonRotation = 0.001f;
    public float m_epsilonFov = 0.001f;

    private Transform? m_transform;
    private Camera? m_camera;
    private int m_targetIndex;
    private Vector3 m_velocity;
    private Quaternion m_deriv;
    private float m_fovVelocity;

    [field: NonSerialized]
    public bool HasReachedTarget { get; private set; }

    public int TargetIndex => m_targetIndex;

    protected override void OnStarted()
    {
        m_transform = Transform;
        m_camera = GetComponent<Camera>();
        m_targetIndex = m_initialTargetIndex;
        if (CurrentTarget is { } target)
        {
            m_transform.Position = target.Position;
            m_transform.Rotation = target.Rotation;
        }
    }

    /// <summary>Heads for another target.</summary>
    public void StartTransition(int targetIndex)
    {
        if (targetIndex != m_targetIndex)
        {
            HasReachedTarget = false;
        }

        m_targetIndex = targetIndex;
    }

    protected override void OnLateFrame()
    {
        if (CurrentTarget is not { } target)
        {
            return;
        }

        Transform transform = m_transform ?? Transform;
        float deltaTime = Time.DeltaTime;
        transform.Position = Mathf.SmoothDamp(transform.Position, target.Position, ref m_velocity, m_smoothTime, deltaTime);
        transform.Rotation = QuaternionUtil.SmoothDamp(transform.Rotation, target.Rotation, ref m_deriv, m_smoothTime, deltaTime);

        Camera? targetCamera = target.SceneObject.GetComponent<Camera>();
        if (targetCamera is not null && m_camera is { } camera)
        {
            camera.FieldOfView = Mathf.SmoothDamp(camera.FieldOfView, targetCamera.FieldOfView, ref m_fovVelocity, m_smoothTime, deltaTime);
        }

        bool positionReached = Vector3.DistanceSquared(transform.Position, target.Position) < m_epsilonPosition;
        bool rotationReached = AngleBetween(transform.Rotation, target.Rotation) < m_epsilonRotation;
        bool fovReached = targetCamera is null || m_camera is null || MathF.Abs(m_camera.FieldOfView - targetCamera.FieldOfView) < m_epsilonFov;
        HasReachedTarget = positionReached && rotationReached && fovReached;
    }

    /// <summary>Angle between two rotations in degrees; 0 for rotations that are practically equal.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(a, b));

        // Rotations this close are equal (the engine's own tolerance for quaternion equality).
        if (dot > 1f - 1e-6f)
        {
            return 0f;
        }

        return 2f * MathF.Acos(MathF.Min(dot, 1f)) * Mathf.Rad2Deg;
    }

    private Transform? CurrentTarget =>
        m_targetIndex >= 0 && m_targetIndex < m_targets.Length && IsAlive(m_targets[m_targetIndex]) ? m_targets[m_targetIndex] : null;
}
