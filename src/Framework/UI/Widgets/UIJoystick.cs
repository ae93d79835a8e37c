/*
 * Turns pointer input into a stick vector that callers read through Horizontal and Vertical, and
 * moves the widget to match. OnStarted records the resting offset and the radius that the rest of
 * the code depends on. OnFrame then takes one of three paths: paused, held, or released and
 * gliding home. The stick vector is worked out from the knob and marker positions on each read, so
 * moving either of them changes the reported input.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A floating on-screen joystick: it jumps to where the pointer goes down, its knob follows the pointer within the
/// radius, and on release the knob glides back and the joystick returns to its resting place. Stands still while
/// the game is paused.
/// The game does not use it.
/// </summary>
public class UIJoystick : UIElement
{
    public float m_radiusScale = 0.5f;

    public float m_smoothTime = 0.25f;

    public float m_minDistanceToReset = 2f;

    /// <summary>Speed of the return to the resting place; 0 jumps there.</summary>
    public float m_resetLerpSpeed;

    /// <summary>The knob.</summary>
    public RectTransform? StickRect;

    /// <summary>The centre marker.</summary>
    public RectTransform? CenterReference;

    private readonly List<Graphic> m_graphics = [];

    private RectTransform? m_transform;

    private Canvas? m_canvas;

    private bool m_joystickDown;

    private float m_radius;

    private Vector2 m_smoothCurrentVelocity;

    // The resting place as an anchored position, so it stays right when the canvas is laid out again.
    private Vector2 m_defaultPosition;

    private Vector2 m_touchPosition;

    public bool JoystickDown => m_joystickDown;

    public float Radius => m_radius;

    /// <summary>
    /// Follows the knob, so after a release it shrinks to zero along with the glide instead of
    /// dropping at once.
    /// </summary>
    public float Horizontal => StickOffset().X;

    public float Vertical => StickOffset().Y;

    /// <summary>
    /// Measured from the pointer, so it can pass 1: with radius 100 and the pointer 250 to the
    /// right of the centre it gives 2.5, while Horizontal gives 1. It is 0 as soon as the joystick
    /// is no longer down.
    /// </summary>
    public float HorizontalUnclamped => m_joystickDown && m_radius > 0f ? (m_touchPosition.X - Center.X) / m_radius : 0f;

    public float VerticalUnclamped => m_joystickDown && m_radius > 0f ? (m_touchPosition.Y - Center.Y) / m_radius : 0f;

    public bool Visible
    {
        get => m_graphics.Count > 0 && m_graphics[0].Enabled;
        set
        {
            foreach (Graphic graphic in m_graphics)
            {
                graphic.Enabled = value;
            }
        }
    }

    private Vector2 Center => CenterReference is null ? Vector2.Zero : ToVector2(CenterReference.Position);

    protected override void OnStarted()
    {
        SceneObject.GetComponentsInChildren(m_graphics, includeInactive: true);
        m_transform = SceneObject.RectTransform;
        m_canvas = JoystickCanvas.Find(Transform);
        // Without a RectTransform the local position stands in. RestOffset and SetRestOffset make
        // the same choice, so the three share one coordinate space.
        m_defaultPosition = m_transform?.AnchoredPosition ?? ToVector2(Transform.LocalPosition);
        m_radius = (m_transform?.Rect.Height ?? 0f) * m_radiusScale * (m_canvas?.ScaleFactor ?? 1f);
    }

    protected override void OnFrame()
    {
        if (StickRect is null || CenterReference is null)
        {
            return;
        }

        if (Time.TimeScale == 0f)
        {
            StickRect.Position = CenterReference.Position;
            SetRestOffset(m_defaultPosition);
            return;
        }

        Vector2 pointer = JoystickCanvas.PointerOnCanvas(m_canvas);
        if (GameInput.PointerPressed)
        {
            m_joystickDown = true;
            // Drops the speed left over from an earlier glide so that it cannot carry into the
            // next one.
            m_smoothCurrentVelocity = Vector2.Zero;
            Transform.Position = ToVector3(pointer);
            StickRect.Position = ToVector3(pointer);
            CenterReference.Position = ToVector3(pointer);
        }

        if (m_joystickDown && GameInput.PointerHeld)
        {
            m_touchPosition = pointer;
            StickRect.Position = ToVector3(Center + ClampToRadius(pointer - Center));
            return;
        }

        m_joystickDown = false;
        Vector2 knob = ToVector2(StickRect.Position);
        knob = Smoothing.SmoothDamp(knob, Center, ref m_smoothCurrentVelocity, m_smoothTime, Time.UnscaledDeltaTime);
        StickRect.Position = ToVector3(knob);
        if (Vector2.Distance(knob, Center) < m_minDistanceToReset)
        {
            // A return speed of 5 with a frame of 0.02 s covers 10 percent of the remaining way;
            // the clamp keeps a long frame from overshooting.
            Vector2 position = RestOffset();
            Vector2 next = m_resetLerpSpeed == 0f
                ? m_defaultPosition
                : Vector2.Lerp(position, m_defaultPosition, Math.Clamp(m_resetLerpSpeed * Time.UnscaledDeltaTime, 0f, 1f));
            SetRestOffset(next);
        }
    }

    private Vector2 RestOffset() => m_transform?.AnchoredPosition ?? ToVector2(Transform.LocalPosition);

    private void SetRestOffset(Vector2 offset)
    {
        if (m_transform is not null)
        {
            m_transform.AnchoredPosition = offset;
        }
        else
        {
            Transform.LocalPosition = ToVector3(offset);
        }
    }

    private Vector2 StickOffset() =>
        StickRect is null || m_radius <= 0f ? Vector2.Zero : (ToVector2(StickRect.Position) - Center) / m_radius;

    /// <summary>
    /// With radius 100, an offset of (300, 400) has length 500 and becomes (60, 80). Shorter
    /// offsets pass unchanged, which also keeps a zero offset away from Normalize.
    /// </summary>
    private Vector2 ClampToRadius(Vector2 offset) => offset.Length() > m_radius ? Vector2.Normalize(offset) * m_radius : offset;

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    private Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, Transform.Position.Z);
}
