using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>Keeps a UI element over a scene object: after all frame updates it moves to where the main camera shows the target, plus an offset in canvas units.</summary>
public class UISpaceConverter : Component
{
    public Transform? m_target;

    public Vector2 m_offsetToTarget;

    public Canvas? m_canvas;

    private RectTransform? m_rectTransform;

    public Vector2 OffsetToTarget
    {
        get => m_offsetToTarget;
        set => m_offsetToTarget = value;
    }

    public Transform? Target
    {
        get => m_target;
        set => m_target = value;
    }

    public Canvas? Canvas
    {
        get => m_canvas;
        set => m_canvas = value;
    }

    protected override void OnStarted()
    {
        m_rectTransform = SceneObject.RectTransform;
        m_canvas ??= SceneObject.GetComponentInParent<Canvas>();
    }

    protected override void OnLateFrame()
    {
        if (m_target is null || !IsAlive(m_target) || m_canvas is null)
        {
            return;
        }

        Vector2 onCanvas = HelperFunctions.WorldToCanvasSpace(m_target.Position, m_canvas) + (m_offsetToTarget * CanvasScale.Of(m_canvas.Transform));
        (m_rectTransform ?? Transform).Position = new Vector3(onCanvas, 0f);
    }
}
