using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// The live end of the line being drawn. The path itself only grows in evenly spaced points (a point is laid once
/// the finger has moved a full spacing on), so without this the drawn line would trail the finger by up to one
/// spacing and grow in steps. The tail joins the last laid point to the finger with a short curve that leaves the
/// point in the path's own direction, drawn like the arrow's line, so the line is always under the finger. It is
/// only a picture: the arrow flies the laid points.
/// </summary>
public sealed class DrawingTail : Component
{
    private const int Segments = 8;

    private GameInputHandler? m_input;
    private LineRenderer? m_line;
    private readonly Vector3[] m_points = new Vector3[Segments + 1];

    /// <summary>Whether the tail is drawn this frame.</summary>
    public bool IsShown => m_line is { Visible: true, PositionCount: > 1 };

    /// <summary>The end of the tail (where the finger is), in world space.</summary>
    public Vector3 End => m_points[Segments];

    public LineRenderer? Line => m_line;

    /// <summary>Makes the tail for a level's input handler, under the given parent.</summary>
    public static DrawingTail Create(GameInputHandler input, Transform parent)
    {
        var obj = new SceneObject("DrawingTail");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        var line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.Visible = false;
        var tail = obj.AddComponent<DrawingTail>();
        tail.m_input = input;
        tail.m_line = line;
        return tail;
    }

    protected override void OnLateFrame()
    {
        // After the input handler's frame: this frame's points are laid and the finger position is known.
        if (m_line is not { } line)
        {
            return;
        }

        if (m_input is not { IsDrawing: true, SelectedCar: { State: CarState.Idle } car } input
            || car.m_lineRenderer is not { PositionCount: > 0 } path
            || input.FingerPosition is not { } finger)
        {
            line.Visible = false;
            return;
        }

        int count = path.PositionCount;
        Vector3 from = path.GetPosition(count - 1);
        finger.Z = from.Z;
        Vector3 span = finger - from;
        float length = span.Length();
        if (length < 1e-4f)
        {
            line.Visible = false;
            return;
        }

        // Leave the last point along the path's last direction (a straight stub for the first point), so the
        // path bends into the tail instead of kinking.
        Vector3 direction = span / length;
        if (count >= 2 && path.GetPosition(count - 1) - path.GetPosition(count - 2) is var last && last.LengthSquared() > 1e-8f)
        {
            direction = Vector3.Normalize(last);
        }

        float reach = MathF.Max(0f, Vector3.Dot(span, direction)) * 0.5f;
        Vector3 control = from + (direction * reach);
        for (int i = 0; i <= Segments; i++)
        {
            float t = (float)i / Segments;
            float u = 1f - t;
            m_points[i] = (u * u * from) + (2f * u * t * control) + (t * t * finger);
        }

        // Drawn like the end of the arrow's own line.
        line.StartWidth = path.EndWidth * path.WidthMultiplier;
        line.EndWidth = line.StartWidth;
        line.StartColor = path.EndColor;
        line.EndColor = path.EndColor;
        line.NumCapVertices = path.NumCapVertices;
        line.NumCornerVertices = path.NumCornerVertices;
        line.SortingLayerName = path.SortingLayerName;
        line.SortingOrder = path.SortingOrder;
        line.Material = path.Material;
        line.SetPositions(m_points);
        line.Visible = true;
    }
}
