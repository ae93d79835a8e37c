using System.Numerics;
using Fletch.Engine.Content;

namespace TesselHelpers;

/// <summary>
/// An editable 2D path of cubic Bézier segments. Anchors and control points are stored interleaved
/// (anchor, control, control, anchor, …): index i is an anchor when i mod 3 = 0. An open path of s segments
/// holds 3s + 1 points; a closed path holds 3s, the last two being the controls of the closing segment whose
/// end anchor is point 0.
/// </summary>
[Serializable]
public sealed class SplinePath
{
    // Set by content when a template carries a path; otherwise built by the constructors.
    [SerializeField]
    private List<Vector2> points;
    [SerializeField]
    private bool isClosed;
    [SerializeField]
    private bool autoSetControlPoints;

    // For content: a template's "points" replace the default segment.
    private SplinePath()
        : this(Vector2.Zero)
    {
    }

    /// <summary>One segment from centre − (1, 0) to centre + (1, 0) with an S-shaped pair of controls.</summary>
    public SplinePath(Vector2 centre)
    {
        points =
        [
            centre + new Vector2(-1f, 0f),
            centre + new Vector2(-0.5f, 0.5f),
            centre + new Vector2(0.5f, -0.5f),
            centre + new Vector2(1f, 0f),
        ];
    }

    public Vector2 this[int i] => points[i];

    public int NumPoints => points.Count;

    public int NumSegments => points.Count / 3;

    public bool IsClosed
    {
        get => isClosed;
        set
        {
            if (isClosed == value)
            {
                return;
            }

            isClosed = value;
            if (isClosed)
            {
                points.Add((points[^1] * 2f) - points[^2]);
                points.Add((points[0] * 2f) - points[1]);
                if (autoSetControlPoints)
                {
                    AutoSetAnchorControlPoints(0);
                    AutoSetAnchorControlPoints(points.Count - 3);
                }
            }
            else
            {
                points.RemoveRange(points.Count - 2, 2);
                if (autoSetControlPoints)
                {
                    AutoSetStartAndEndControls();
                }
            }
        }
    }

    /// <summary>While set, control points are placed from the anchors and cannot be moved directly.</summary>
    public bool AutoSetControlPoints
    {
        get => autoSetControlPoints;
        set
        {
            if (autoSetControlPoints == value)
            {
                return;
            }

            autoSetControlPoints = value;
            if (autoSetControlPoints)
            {
                AutoSetAllControlPoints();
            }
        }
    }

    /// <summary>Appends a segment ending at <paramref name="anchorPos"/>, its first control mirroring the last one.</summary>
    public void AddSegment(Vector2 anchorPos)
    {
        Vector2 mirroredControl = (points[^1] * 2f) - points[^2];
        points.Add(mirroredControl);
        points.Add((mirroredControl + anchorPos) * 0.5f);
        points.Add(anchorPos);

        if (autoSetControlPoints)
        {
            AutoSetAllAffectedControlPoints(points.Count - 1);
        }
    }

    /// <summary>Inserts an anchor at <paramref name="anchorPos"/> inside segment <paramref name="segmentIndex"/>.</summary>
    public void SplitSegment(Vector2 anchorPos, int segmentIndex)
    {
        int insertAt = (segmentIndex * 3) + 2;
        points.Insert(insertAt, Vector2.Zero);
        points.Insert(insertAt + 1, anchorPos);
        points.Insert(insertAt + 2, Vector2.Zero);

        int newAnchorIndex = (segmentIndex * 3) + 3;
        if (autoSetControlPoints)
        {
            AutoSetAllAffectedControlPoints(newAnchorIndex);
        }
        else
        {
            // The placeholder controls must get real positions even in manual mode.
            AutoSetAnchorControlPoints(newAnchorIndex);
        }
    }

    /// <summary>
    /// Removes an anchor and its controls. Nothing happens when the path would drop below one segment
    /// (open) or two segments (closed).
    /// </summary>
    public void DeleteSegment(int anchorIndex)
    {
        if (NumSegments <= 2 && (isClosed || NumSegments <= 1))
        {
            return;
        }

        if (anchorIndex == 0)
        {
            if (isClosed)
            {
                points[^1] = points[2];
            }

            points.RemoveRange(0, 3);
        }
        else if (anchorIndex == points.Count - 1 && !isClosed)
        {
            points.RemoveRange(anchorIndex - 2, 3);
        }
        else
        {
            points.RemoveRange(anchorIndex - 1, 3);
        }
    }

    public Vector2[] GetPointsInSegment(int i) =>
        [points[i * 3], points[(i * 3) + 1], points[(i * 3) + 2], points[LoopIndex((i * 3) + 3)]];

    /// <summary>
    /// Moves point <paramref name="i"/>. Moving an anchor carries its controls along; moving a control keeps
    /// the partner control on the other side of the anchor collinear at its old distance. Controls cannot be
    /// moved while automatic placement is on.
    /// </summary>
    public void MovePoint(int i, Vector2 pos)
    {
        bool isAnchor = i % 3 == 0;
        if (!isAnchor && autoSetControlPoints)
        {
            return;
        }

        Vector2 displacement = pos - points[i];
        points[i] = pos;

        if (autoSetControlPoints)
        {
            AutoSetAllAffectedControlPoints(i);
            return;
        }

        if (isAnchor)
        {
            if (i + 1 < points.Count || isClosed)
            {
                points[LoopIndex(i + 1)] += displacement;
            }

            if (i - 1 >= 0 || isClosed)
            {
                points[LoopIndex(i - 1)] += displacement;
            }

            return;
        }

        bool anchorFollows = (i + 1) % 3 == 0;
        int partnerIndex = anchorFollows ? i + 2 : i - 2;
        int anchorIndex = anchorFollows ? i + 1 : i - 1;
        if ((partnerIndex >= 0 && partnerIndex < points.Count) || isClosed)
        {
            Vector2 anchor = points[LoopIndex(anchorIndex)];
            float partnerDistance = (anchor - points[LoopIndex(partnerIndex)]).Length();
            points[LoopIndex(partnerIndex)] = anchor + (SafeNormalize(anchor - pos) * partnerDistance);
        }
    }

    /// <summary>
    /// Samples the whole path at equal distances along a fine polyline of the curve. The distance carries
    /// over from one segment to the next, so the spacing continues across joints; the end anchor is included
    /// only when it falls on a spacing mark. A non-positive spacing yields the start point alone.
    /// </summary>
    public Vector2[] CalculateEvenlySpacedPoints(float spacing, float resolution = 1f)
    {
        var evenlySpacedPoints = new List<Vector2> { points[0] };
        if (!(spacing > 0f))
        {
            // A zero, negative or NaN spacing would never advance past the first mark.
            return [.. evenlySpacedPoints];
        }

        Vector2 previousPoint = points[0];
        float distanceSinceLastPoint = 0f;

        for (int segmentIndex = 0; segmentIndex < NumSegments; segmentIndex++)
        {
            Vector2 p0 = points[segmentIndex * 3];
            Vector2 p1 = points[(segmentIndex * 3) + 1];
            Vector2 p2 = points[(segmentIndex * 3) + 2];
            Vector2 p3 = points[LoopIndex((segmentIndex * 3) + 3)];

            float controlNetLength = Vector2.Distance(p0, p1) + Vector2.Distance(p1, p2) + Vector2.Distance(p2, p3);
            float estimatedCurveLength = (controlNetLength / 2f) + Vector2.Distance(p0, p3);
            int divisions = (int)MathF.Ceiling(estimatedCurveLength * resolution * 10f);

            float t = 0f;
            while (t <= 1f)
            {
                t += 1f / divisions;
                Vector2 pointOnCurve = Bezier.EvaluateCubic(p0, p1, p2, p3, t);
                distanceSinceLastPoint += Vector2.Distance(previousPoint, pointOnCurve);

                while (distanceSinceLastPoint >= spacing)
                {
                    float overshoot = distanceSinceLastPoint - spacing;
                    Vector2 newEvenlySpacedPoint = pointOnCurve + (SafeNormalize(previousPoint - pointOnCurve) * overshoot);
                    evenlySpacedPoints.Add(newEvenlySpacedPoint);
                    distanceSinceLastPoint = overshoot;
                    previousPoint = newEvenlySpacedPoint;
                }

                previousPoint = pointOnCurve;
            }
        }

        return [.. evenlySpacedPoints];
    }

    public Vector2 GetPosition(int segmentIndex, float t) =>
        Bezier.EvaluateCubic(
            points[segmentIndex * 3],
            points[(segmentIndex * 3) + 1],
            points[(segmentIndex * 3) + 2],
            points[LoopIndex((segmentIndex * 3) + 3)],
            t);

    /// <summary>Re-places the controls of the anchors around <paramref name="updatedAnchorIndex"/> and of the path's ends.</summary>
    public void AutoSetAllAffectedControlPoints(int updatedAnchorIndex)
    {
        for (int i = updatedAnchorIndex - 3; i <= updatedAnchorIndex + 3; i += 3)
        {
            if ((i >= 0 && i < points.Count) || isClosed)
            {
                AutoSetAnchorControlPoints(LoopIndex(i));
            }
        }

        AutoSetStartAndEndControls();
    }

    public void AutoSetAllControlPoints()
    {
        for (int i = 0; i < points.Count; i += 3)
        {
            AutoSetAnchorControlPoints(i);
        }

        AutoSetStartAndEndControls();
    }

    /// <summary>
    /// Places the two controls of an anchor along the tangent that bisects the directions to its neighbouring
    /// anchors, each at half the distance to the neighbour on its side.
    /// </summary>
    public void AutoSetAnchorControlPoints(int anchorIndex)
    {
        Vector2 anchorPos = points[anchorIndex];
        Vector2 direction = Vector2.Zero;
        float distanceBefore = 0f;
        float distanceAfter = 0f;

        if (anchorIndex - 3 >= 0 || isClosed)
        {
            Vector2 offset = points[LoopIndex(anchorIndex - 3)] - anchorPos;
            direction += SafeNormalize(offset);
            distanceBefore = offset.Length();
        }

        if (anchorIndex + 3 < points.Count || isClosed)
        {
            Vector2 offset = points[LoopIndex(anchorIndex + 3)] - anchorPos;
            direction -= SafeNormalize(offset);
            distanceAfter = -offset.Length();
        }

        direction = SafeNormalize(direction);

        SetControl(anchorIndex - 1, anchorPos + (direction * distanceBefore * 0.5f));
        SetControl(anchorIndex + 1, anchorPos + (direction * distanceAfter * 0.5f));
    }

    /// <summary>On an open path, puts the first and last controls halfway between their anchor and the next control.</summary>
    public void AutoSetStartAndEndControls()
    {
        if (isClosed)
        {
            return;
        }

        points[1] = (points[0] + points[2]) * 0.5f;
        points[^2] = (points[^1] + points[^3]) * 0.5f;
    }

    /// <summary>Wraps an index around the point list; the remainder keeps the sign of the dividend.</summary>
    public int LoopIndex(int i) => points.Count == 0 ? i : (i + points.Count) % points.Count;

    private void SetControl(int controlIndex, Vector2 position)
    {
        if ((controlIndex >= 0 && controlIndex < points.Count) || isClosed)
        {
            points[LoopIndex(controlIndex)] = position;
        }
    }

    // Zero-length vectors stay zero instead of turning into NaN.
    private static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }
}
