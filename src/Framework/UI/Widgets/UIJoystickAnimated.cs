/*
 * Runs a press, drag, release and hide cycle for an on-screen stick and reports the knob's offset
 * as input. OnStarted records the radius and resting positions before a press can move anything.
 * In OnFrame a press gathers the parts under the pointer and shows them, holding drags the knob,
 * and any other frame eases it back to the centre. Once released, the knob's distance and
 * m_backAnimTimer together decide when SetVisible(false) ends the cycle. StickOffset derives the
 * input from the current positions, so it fades out with the glide.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A floating joystick that appears where the pointer goes down inside its touch area, turns its image toward the
/// knob, glides back on release with a short snap-back phase and then hides (or returns to its resting place).
/// </summary>
public class UIJoystickAnimated : UIElement
{
    public Sprite[] m_sprites = [];

    public Sprite[] m_spritesBackAnim = [];

    public float m_radiusScale = 0.5f;

    public float m_smoothTime = 0.25f;

    public float m_backAnimDuration = 0.5f;

    public float m_minDistanceToReset = 2f;

    /// <summary>Hiding puts the joystick back at its resting place instead of switching its images off.</summary>
    public bool m_stayVisibleAndResetPosition;

    public RectTransform? m_mainTransform;

    public RectTransform? m_stickRect;

    public RectTransform? m_centerReference;

    public RectTransform? m_touchArea;

    public Image? m_image;

    public Image[] m_extraImages = [];

    public SpriteAnimator? m_spriteAnimator;

    private readonly Timer m_backAnimTimer = new();

    private Canvas? m_canvas;

    private bool m_joystickDown;

    private float m_radius;

    private Vector2 m_smoothCurrentVelocity;

    private Vector2 m_touchPosition;

    private float m_lastNormalizedDistance;

    // Resting places as anchored positions, so they stay right when the canvas is laid out again (window resizes).
    private Vector2 m_initialPosition;

    private Vector2 m_initialStickPosition;

    private Vector2 m_initialCenterPosition;

    private bool m_visible = true;

    /// <summary>
    /// Limits the snap-back phase to one start per press; the next press clears it.
    /// </summary>
    private bool m_snapBackDone;

    public bool JoystickDown => m_joystickDown;

    public bool IsVisible => m_visible;

    public float Horizontal => StickOffset().X;

    public float Vertical => StickOffset().Y;

    public float HorizontalUnclamped => m_joystickDown && m_radius > 0f ? (m_touchPosition.X - Center.X) / m_radius : 0f;

    public float VerticalUnclamped => m_joystickDown && m_radius > 0f ? (m_touchPosition.Y - Center.Y) / m_radius : 0f;

    private Vector2 Center => m_centerReference is null ? Vector2.Zero : new Vector2(m_centerReference.Position.X, m_centerReference.Position.Y);

    /// <summary>
    /// m_visible changes in both modes, and OnFrame relies on that: once it is false the release
    /// logic is skipped, so the reset to the resting place happens once and is not repeated each
    /// frame.
    /// </summary>
    public void SetVisible(bool visible)
    {
        m_visible = visible;
        if (m_stayVisibleAndResetPosition)
        {
            if (!visible)
            {
                ResetToRest();
            }

            return;
        }

        if (m_image is not null)
        {
            m_image.Enabled = visible;
        }

        if (m_stickRect?.SceneObject.GetComponent<Image>() is { } knobImage)
        {
            knobImage.Enabled = visible;
        }

        foreach (Image image in m_extraImages)
        {
            if (image is not null)
            {
                image.Enabled = visible;
            }
        }
    }

    /// <summary>Turns the image so that its right axis points along <paramref name="direction"/>.</summary>
    public void SetRotation(Vector2 direction)
    {
        // The limit is on the squared length, so it means a distance of 0.0001. A shorter vector
        // has no usable direction, and the image keeps its last rotation.
        if (m_image is null || direction.LengthSquared() < 1e-8f)
        {
            return;
        }

        // A direction of (0, 5) gives 90 degrees, a quarter turn from the right axis.
        float angle = MathF.Atan2(direction.Y, direction.X) * Mathf.Rad2Deg;
        m_image.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Mathf.Deg2Rad);
    }

    /// <summary>Frame display is not wired: the joystick shows its images as they are.</summary>
    public void SetFrame(int frameIndex, bool backAnim)
    {
    }

    protected override void OnStarted()
    {
        m_mainTransform ??= SceneObject.RectTransform;
        m_canvas = JoystickCanvas.Find(Transform);
        // Measured once, here: a height of 200 with radius scale 0.5 and canvas scale 1.5 gives
        // 150. Later size or scale changes do not reach it.
        m_radius = (m_mainTransform?.Rect.Height ?? 0f) * m_radiusScale * (m_canvas?.ScaleFactor ?? 1f);
        m_initialPosition = m_mainTransform?.AnchoredPosition ?? Vector2.Zero;
        m_initialStickPosition = m_stickRect?.AnchoredPosition ?? Vector2.Zero;
        m_initialCenterPosition = m_centerReference?.AnchoredPosition ?? Vector2.Zero;
    }

    protected override void OnFrame()
    {
        // Returning before the timer update also freezes the snap-back phase during a pause,
        // although it runs on unscaled time.
        if (Time.TimeScale == 0f || m_mainTransform is null || m_stickRect is null || m_centerReference is null)
        {
            return;
        }

        m_backAnimTimer.UpdateUnscaled();
        Vector2 pointer = JoystickCanvas.PointerOnCanvas(m_canvas);
        // The area test takes the raw screen position, while the parts are moved with the
        // converted canvas position. Without a touch area a press anywhere counts.
        bool inside = m_touchArea is null || HelperFunctions.IsScreenPositionInRectangleBounds(GameInput.PointerPosition, m_touchArea);
        if (GameInput.PointerPressed && inside)
        {
            MoveAllTo(new Vector3(pointer, m_mainTransform.Position.Z));
            m_joystickDown = true;
            m_snapBackDone = false;
            m_smoothCurrentVelocity = Vector2.Zero;
            m_backAnimTimer.Stop();
            SetVisible(true);
        }

        // Dragging out of the touch area ends the hold like a release. Coming back with the
        // pointer still down does not resume it, because m_joystickDown is set only by a new
        // press.
        if (m_joystickDown && GameInput.PointerHeld && inside)
        {
            m_touchPosition = pointer;
            Vector2 offset = pointer - Center;
            if (offset.Length() > m_radius)
            {
                offset = Vector2.Normalize(offset) * m_radius;
            }

            m_stickRect.Position = new Vector3(Center + offset, m_stickRect.Position.Z);
        }
        else
        {
            m_joystickDown = false;
            Vector2 knob = new(m_stickRect.Position.X, m_stickRect.Position.Y);
            knob = Smoothing.SmoothDamp(knob, Center, ref m_smoothCurrentVelocity, m_smoothTime, Time.UnscaledDeltaTime);
            m_stickRect.Position = new Vector3(knob, m_stickRect.Position.Z);
        }

        float distance = m_radius > 0f ? Vector2.Distance(new Vector2(m_stickRect.Position.X, m_stickRect.Position.Y), Center) / m_radius : 0f;
        if (!m_joystickDown && m_visible)
        {
            // The phase starts when the knob is within 5 percent of the radius and still closing
            // in. With radius 100 that is 5 units, before the default hiding limit of 2; below
            // radius 40 the hiding limit is the wider one and can be met first. A press released
            // without moving the knob compares 0 with 0, so it skips the phase.
            if (!m_snapBackDone && distance < 0.05f && distance < m_lastNormalizedDistance && m_backAnimTimer.State == TimerState.Disabled)
            {
                m_snapBackDone = true;
                m_backAnimTimer.Start(m_backAnimDuration);
            }

            // Has to come before the hiding check, which waits for the timer to be disabled.
            if (m_backAnimTimer.Elapsed)
            {
                m_backAnimTimer.Stop();
            }

            bool closeEnough = distance * m_radius < m_minDistanceToReset;
            if (closeEnough && m_backAnimTimer.State == TimerState.Disabled)
            {
                SetVisible(false);
            }
        }

        // Stored after the comparison above, so the next frame can tell whether the knob came
        // closer.
        m_lastNormalizedDistance = distance;
        SetRotation(new Vector2(m_stickRect.Position.X, m_stickRect.Position.Y) - Center);
    }

    private Vector2 StickOffset() =>
        m_stickRect is null || m_radius <= 0f ? Vector2.Zero : (new Vector2(m_stickRect.Position.X, m_stickRect.Position.Y) - Center) / m_radius;

    private void ResetToRest()
    {
        if (m_mainTransform is not null)
        {
            m_mainTransform.AnchoredPosition = m_initialPosition;
        }

        if (m_stickRect is not null)
        {
            m_stickRect.AnchoredPosition = m_initialStickPosition;
        }

        if (m_centerReference is not null)
        {
            m_centerReference.AnchoredPosition = m_initialCenterPosition;
        }
    }

    private void MoveAllTo(Vector3 position)
    {
        if (m_mainTransform is not null)
        {
            m_mainTransform.Position = position;
        }

        if (m_stickRect is not null)
        {
            m_stickRect.Position = position;
        }

        if (m_centerReference is not null)
        {
            m_centerReference.Position = position;
        }
    }
}
