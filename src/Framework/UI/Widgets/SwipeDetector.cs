using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace TesselHelpers;

/// <summary>
/// Reports swipes of the primary pointer up, down, left or right: a movement longer than
/// <see cref="m_swipeThreshold"/> of the screen along its main axis, within <see cref="m_timeThreshold"/> seconds.
/// With <see cref="m_triggerOnHold"/> a held pointer is checked every frame and can make several swipes.
/// The game does not use it.
/// </summary>
public class SwipeDetector : Component
{
    /// <summary>Minimum movement as a fraction of the screen.</summary>
    public float m_swipeThreshold = 0.01f;

    /// <summary>Longest swipe in seconds; 0 means no limit.</summary>
    public float m_timeThreshold = 0.3f;

    public bool m_triggerOnHold;

    public PersistentEvent<SwipeEventData> OnSwipeEvent = new();

    private Vector2 m_fingerDown;

    private Vector2 m_fingerUp;

    private float m_fingerDownTime;

    private float m_fingerUpTime;

    /// <summary>The swipe between two screen points <paramref name="seconds"/> apart, or null when it is none.</summary>
    public SwipeEventData? Detect(Vector2 start, Vector2 end, float seconds)
    {
        if (m_timeThreshold != 0f && seconds > m_timeThreshold)
        {
            return null;
        }

        Vector2 d = ToViewport(new Vector2(MathF.Abs(end.X - start.X), MathF.Abs(end.Y - start.Y)));
        if (d.X > d.Y && d.X > m_swipeThreshold)
        {
            return new SwipeEventData(end.X > start.X ? Vector2.UnitX : -Vector2.UnitX, start, end);
        }

        if (d.Y > d.X && d.Y > m_swipeThreshold)
        {
            return new SwipeEventData(end.Y > start.Y ? Vector2.UnitY : -Vector2.UnitY, start, end);
        }

        return null;
    }

    protected override void OnFrame()
    {
        if (GameInput.PointerPressed)
        {
            m_fingerDown = GameInput.PointerPosition;
            m_fingerDownTime = Time.RealtimeSinceStartup;
        }

        if (GameInput.PointerReleased || (m_triggerOnHold && GameInput.PointerHeld))
        {
            m_fingerUp = GameInput.PointerPosition;
            m_fingerUpTime = Time.RealtimeSinceStartup;
            if (Detect(m_fingerDown, m_fingerUp, m_fingerUpTime - m_fingerDownTime) is { } swipe)
            {
                m_fingerDown = m_fingerUp;
                m_fingerDownTime = m_fingerUpTime;
                OnSwipeEvent.Invoke(swipe);
            }
        }
    }

    /// <summary>A screen-pixel distance as fractions of the main camera's view (of the screen without a camera).</summary>
    private static Vector2 ToViewport(Vector2 pixels)
    {
        if (Camera.Main is { } camera)
        {
            Vector3 origin = camera.ScreenToViewportPoint(Vector3.Zero);
            Vector3 moved = camera.ScreenToViewportPoint(new Vector3(pixels, 0f));
            return new Vector2(moved.X - origin.X, moved.Y - origin.Y);
        }

        return new Vector2(pixels.X / Math.Max(1, Screen.Width), pixels.Y / Math.Max(1, Screen.Height));
    }
}
