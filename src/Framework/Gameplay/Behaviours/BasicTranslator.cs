using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Moves its object towards a list of points in turn, easing in on each (every frame a fixed fraction of the
/// remaining way), and cycles back to the first after the last.
/// </summary>
public sealed class BasicTranslator : Component
{
    public Vector3[] m_targetPositions = [];
    public float m_speed = 5f;
    public int m_startIndex;
    public float m_epsilon = 0.01f;

    /// <summary>The points are in the parent's space rather than the world's.</summary>
    public bool m_localSpace;

    private Transform? m_transform;
    private int m_targetPosIndex;

    public int TargetPositionIndex => m_targetPosIndex;

    protected override void OnCreated() => m_transform = Transform;

    protected override void OnStarted() => m_targetPosIndex = m_startIndex;

    protected override void OnFrame()
    {
        if (m_targetPositions.Length == 0)
        {
            return;
        }

        if ((uint)m_targetPosIndex >= (uint)m_targetPositions.Length)
        {
            m_targetPosIndex = 0;
        }

        Transform transform = m_transform ?? Transform;
        Vector3 target = m_targetPositions[m_targetPosIndex];
        Vector3 position = m_localSpace ? transform.LocalPosition : transform.Position;
        position = Vector3.Lerp(position, target, Mathf.Clamp01(m_speed * Time.DeltaTime));
        if (m_localSpace)
        {
            transform.LocalPosition = position;
        }
        else
        {
            transform.Position = position;
        }

        if (Vector3.DistanceSquared(position, target) < m_epsilon * m_epsilon)
        {
            m_targetPosIndex = (m_targetPosIndex + 1) % m_targetPositions.Length;
        }
    }
}
