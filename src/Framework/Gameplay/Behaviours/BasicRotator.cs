using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Turns its object at a constant rate about its own or the world axes.
/// The game does not use it.
/// </summary>
public sealed class BasicRotator : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    public Vector3 m_anglesPerSecond = new(0f, 90f, 0f);
    public float m_speed = 1f;
    public RotationSpace m_space = RotationSpace.Self;
    public bool m_useUnscaledTime;

    private Transform? m_transform;

    protected override void OnCreated() => m_transform = Transform;

    protected override void OnFrame()
    {
        float deltaTime = m_useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        (m_transform ?? Transform).Rotate(m_anglesPerSecond * (m_speed * deltaTime), m_space == RotationSpace.World);
    }
}
