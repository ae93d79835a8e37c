using System.Numerics;

namespace TesselHelpers;

/// <summary>
/// Moves along a <see cref="SplinePath"/> between position indices at a constant speed. Position index p is the
/// start of segment 0 for p = 0 and the end (t = 1) of segment p − 1 otherwise. The owner calls
/// <see cref="Update"/> with its frame time and reads <see cref="CurrentSegmentIndex"/> and <see cref="CurrentT"/>.
/// </summary>
public sealed class SplineMover
{
    private int m_maxPositionIndices;
    private int m_targetPositionIndex;
    private int m_targetSegmentIndex;
    private float m_targetT;
    private int m_segmentIndex;
    private float m_t;
    private SplinePath? m_path;
    private float m_lastT;

    /// <summary>World units per second.</summary>
    public float Speed { get; set; }

    public bool IsMoving { get; private set; }

    public int CurrentSegmentIndex => m_segmentIndex;

    public float CurrentT => m_t;

    public int TargetPositionIndex
    {
        get => m_targetPositionIndex;
        set
        {
            m_targetPositionIndex = value;
            SetTargetPosition(value);
        }
    }

    /// <summary>Current position on the path (the origin without a path).</summary>
    public Vector2 Position => m_path is { } path ? path.GetPosition(m_segmentIndex, m_t) : Vector2.Zero;

    /// <summary>Starts at <paramref name="positionIndex"/> with that position as the target.</summary>
    public void Create(int positionIndex, int maxPositionIndices, float speed, SplinePath path)
    {
        Speed = speed;
        m_path = path;
        m_maxPositionIndices = maxPositionIndices;
        m_targetPositionIndex = positionIndex;
        ConvertToSegmentPosition(positionIndex, out m_targetSegmentIndex, out m_targetT);
        m_segmentIndex = m_targetSegmentIndex;
        m_t = m_targetT;
        m_lastT = m_t;
    }

    public void SetTargetPosition(int positionIndex) => ConvertToSegmentPosition(positionIndex, out m_targetSegmentIndex, out m_targetT);

    /// <summary>The segment and parameter of a position index.</summary>
    public static void ConvertToSegmentPosition(int positionIndex, out int segmentIndex, out float t)
    {
        if (positionIndex == 0)
        {
            segmentIndex = 0;
            t = 0f;
        }
        else
        {
            segmentIndex = positionIndex - 1;
            t = 1f;
        }
    }

    public int GetNextSegmentIndex(int currentSegmentIndex, int dir) =>
        Math.Clamp(currentSegmentIndex + dir, 0, Math.Max(0, m_maxPositionIndices - 2));

    public int GetMaxSegments() => m_maxPositionIndices - 1;

    /// <summary>Moves towards the target by <see cref="Speed"/> · <paramref name="deltaTime"/>, one segment boundary at a time.</summary>
    public void Update(float deltaTime)
    {
        if (m_path is not { } path)
        {
            return;
        }

        int dir;
        if (m_segmentIndex == m_targetSegmentIndex)
        {
            if (m_t == m_targetT)
            {
                IsMoving = false;
                return;
            }

            dir = Math.Sign(m_targetT - m_t);
        }
        else
        {
            IsMoving = true;
            dir = m_targetSegmentIndex < m_segmentIndex ? -1 : 1;
        }

        // The length of one step: from the current segment's boundary to the same boundary of the next segment, or
        // across the segment when there is no next one.
        int next = GetNextSegmentIndex(m_segmentIndex, dir);
        float nextT = next == m_segmentIndex ? (m_lastT != 1f ? 1f : 0f) : m_lastT;
        float length = Vector2.Distance(path.GetPosition(m_segmentIndex, m_lastT), path.GetPosition(next, nextT));
        if (length <= float.Epsilon)
        {
            // A degenerate segment is crossed at once.
            m_t = dir > 0 ? 1f : 0f;
        }
        else
        {
            m_t = Math.Clamp(m_t + (dir * Speed * deltaTime / length), 0f, 1f);
        }

        if (m_t == 0f || m_t == 1f)
        {
            if (next != m_segmentIndex)
            {
                m_segmentIndex = next;
                m_t = 1f - m_t;
            }

            m_lastT = m_t;
        }
    }
}
