using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// A world-space line from where the pointer went down to where it is now, shown while the pointer is held.
/// The game does not use it.
/// </summary>
public class UIJoystickLineRenderer : Component
{
    /// <summary>How far in front of the camera the line lies.</summary>
    public float m_cameraOffsetScale = 10f;

    /// <summary>Offset of the second point from the press point.</summary>
    public Vector3 m_offset;

    private Vector3 m_startPos;

    private Vector3 m_endPos;

    private LineRenderer? m_lineRenderer;

    private Camera? m_camera;

    public LineRenderer? Line => m_lineRenderer;

    protected override void OnStarted()
    {
        m_lineRenderer = GetComponent<LineRenderer>() ?? SceneObject.AddComponent<LineRenderer>();
        m_lineRenderer.UseWorldSpace = true;
        m_lineRenderer.PositionCount = 3;
        m_lineRenderer.NumCapVertices = 10;
        m_lineRenderer.Enabled = false;
        m_camera = Camera.Main;
    }

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f || m_lineRenderer is null || (m_camera ??= Camera.Main) is not { } camera)
        {
            return;
        }

        if (GameInput.PointerPressed)
        {
            m_lineRenderer.Enabled = true;
            m_startPos = PointerInFrontOf(camera);
            m_endPos = m_startPos;
            m_lineRenderer.SetPosition(0, m_startPos);
            m_lineRenderer.SetPosition(1, m_startPos + m_offset);
            m_lineRenderer.SetPosition(2, m_endPos);
        }

        if (GameInput.PointerHeld && m_lineRenderer.Enabled)
        {
            m_endPos = PointerInFrontOf(camera);
            m_lineRenderer.SetPosition(2, m_endPos);
        }

        if (GameInput.PointerReleased)
        {
            m_lineRenderer.Enabled = false;
        }
    }

    private Vector3 PointerInFrontOf(Camera camera)
    {
        Vector2 pointer = GameInput.PointerPosition;
        return camera.ScreenToWorldPoint(new Vector3(pointer, 0f)) + (camera.Transform.Forward * m_cameraOffsetScale);
    }
}
