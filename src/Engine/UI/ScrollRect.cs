/*
 * Scrolls a content rect by writing its anchored position from pointer drags, the mouse wheel and
 * the normalized-position setters. CalculateOffset is the shared bounds check; it measures content
 * and view in the view's local space and returns the correction that closes a gap at an edge.
 * Between OnBeginDrag and OnEndDrag the content follows the pointer while OnLateFrame samples its
 * speed; afterwards OnLateFrame uses that speed to coast, or springs the content back. OnLateFrame
 * also compares the normalized position with the last one seen and raises the change event.
 */
using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine.UI;

/// <summary>
/// Lets the player drag <see cref="Content"/> inside <see cref="Viewport"/> (its own rect when unset) along the
/// enabled axes, keeps moving with inertia after a swipe, and either clamps at the edges or springs back
/// elastically. Normalized positions are 0 at the left/bottom and 1 at the right/top. Runs on unscaled time.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Content position at the end of the last late frame, from which the drag speed is derived.
    /// </summary>
    private Vector2 _previousPosition;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// NaN marks that no position has been seen yet, so the first late frame records one without
    /// raising the event.
    /// </summary>
    private Vector2 _lastNotified = new(float.NaN);

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Spring time back into bounds (elastic), in seconds.</summary>
    public float Elasticity { get; set; } = 0.1f;

    /// <summary>How far one notch of the mouse wheel moves the content, in its own units.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per second.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    [SerializeField]
    private PersistentEvent<Vector2> m_onValueChanged = new();

    /// <summary>Called with the normalized position when it changes (template field <c>m_onValueChanged</c>).</summary>
    public PersistentEvent<Vector2> OnValueChanged => m_onValueChanged;

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform? ViewRect => Viewport ?? SceneObject.RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled || LocalCursor(eventData.Position) is not { } local)
        {
            return;
        }

        _pointerStartLocal = local;
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null || LocalCursor(eventData.Position) is not { } local)
        {
            return;
        }

        // Measured from the drag's start instead of adding up deltas, so the content returns to
        // the grabbed point when the pointer comes back from past an edge.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        // This puts the content exactly on the edge; in elastic mode the lines below then let it
        // past by a damped amount. A pull of 100 past the left edge of a 400-wide view gives an
        // offset of -100, and RubberDelta turns that into about 48 units of visible stretch.
        position += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            var viewSize = ViewBounds().Size;
            if (offset.X != 0f)
            {
                position.X -= RubberDelta(offset.X, viewSize.X);
            }

            if (offset.Y != 0f)
            {
                position.Y -= RubberDelta(offset.Y, viewSize.Y);
            }
        }

        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    /// <summary>
    /// The wheel: scrolling down shows what lies below (or, on a strip that only scrolls sideways, to the right).
    /// The content stops at its ends instead of stretching past them.
    /// </summary>
    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled || _dragging)
        {
            return;
        }

        // Content moves against the view: down the page means content up; right along a strip means content left.
        var notches = eventData.ScrollDelta;
        // A sideways-only strip takes the stronger wheel axis, so a plain vertical wheel moves it
        // too: one notch down is -1 and moves the content left by 120 at the default sensitivity.
        // Otherwise one notch down moves it up by 120.
        var move = Horizontal && !Vertical
            ? new Vector2(MathF.Abs(notches.X) > MathF.Abs(notches.Y) ? notches.X : notches.Y, 0f)
            : new Vector2(notches.X, -notches.Y);
        var position = Content.AnchoredPosition + (move * ScrollSensitivity);
        position += CalculateOffset(position - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(position);
    }

    protected override void OnDeactivated()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected override void OnLateFrame()
    {
        if (Content is null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = Content.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    // The spring pulls toward p + o, the in-bounds position, and carries the
                    // coasting speed on through v, so a swipe past the edge slows and turns back
                    // smoothly.
                    p = Mathf.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }
                }
                else if (Inertia)
                {
                    // The power of dt makes the decay independent of frame rate: at the default
                    // rate, 1000 units per second fall to about 367 after half a second and 135
                    // after one.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                    }

                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }

                if (axis == 0)
                {
                    position.X = p;
                    _velocity.X = v;
                }
                else
                {
                    position.Y = p;
                    _velocity.Y = v;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                // The coasting step may have overshot, so the bounds are checked again for the new
                // position before it is written.
                position += CalculateOffset(position - Content.AnchoredPosition);
            }

            SetContentPosition(position);
        }

        if (_dragging && Inertia && dt > 0f)
        {
            // Must run before _previousPosition is overwritten. The blend evens out jitter: at 60
            // frames per second each new sample counts for about a sixth, and holding the pointer
            // still lets the speed fade before release.
            var newVelocity = (Content.AnchoredPosition - _previousPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }

        _previousPosition = Content.AnchoredPosition;
        var normalized = NormalizedPosition;
        if (normalized != _lastNotified)
        {
            // Only with listeners: invoking boxes the value for persistent calls.
            if (!float.IsNaN(_lastNotified.X) && (m_onValueChanged.ListenerCount > 0 || m_onValueChanged.PersistentCallCount > 0))
            {
                OnValueChanged.Invoke(normalized);
            }

            _lastNotified = normalized;
        }
    }

    /// <summary>How far the content must move (in view space) to be back in bounds after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null)
        {
            return Vector2.Zero;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // ContentBounds is never smaller than the view, so at most one side can show a gap.
            // With a view from 0 to 100 and content from -20 to 180, a delta of 30 moves the left
            // edge to 10 and the offset is -10.
            if (min.X > view.XMin)
            {
                offset.X = view.XMin - min.X;
            }
            else if (max.X < view.XMax)
            {
                offset.X = view.XMax - max.X;
            }
        }

        if (Vertical)
        {
            if (max.Y < view.YMax)
            {
                offset.Y = view.YMax - max.Y;
            }
            else if (min.Y > view.YMin)
            {
                offset.Y = view.YMin - min.Y;
            }
        }

        return offset;
    }

    /// <summary>
    /// Grows ever more slowly with the pull and stays below the view's size, keeping the sign of
    /// the pull.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / MathF.Max(1f, viewSize)) + 1f))) * viewSize * MathF.Sign(overStretching);

    private Rect ViewBounds() => ViewRect?.Rect ?? default;

    /// <summary>The content's rect in view space, grown to the view's size when smaller (about the content's pivot).</summary>
    private Rect ContentBounds()
    {
        var view = ViewRect;
        if (Content is null || view is null)
        {
            return default;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        Content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            // Going through world corners accounts for the content's scale and rotation; the
            // result is the axis-aligned box around them.
            var local = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        var viewSize = view.Rect.Size;
        var size = max - min;
        var pivot = Content.Pivot;
        if (size.X < viewSize.X)
        {
            // Treating small content as view-sized makes its pivot decide where it rests. Content
            // 60 high in a view of 100 with a pivot y of 1 grows by 40 downward only, so it stays
            // at the top.
            var grow = viewSize.X - size.X;
            min.X -= grow * pivot.X;
            max.X += grow * (1f - pivot.X);
        }

        if (size.Y < viewSize.Y)
        {
            var grow = viewSize.Y - size.Y;
            min.Y -= grow * pivot.Y;
            max.Y += grow * (1f - pivot.Y);
        }

        return Rect.FromMinMax(min, max);
    }

    private float GetNormalized(int axis)
    {
        var view = ViewBounds();
        var content = ContentBounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        // Content that fits has no scroll range, and the division below would be by zero.
        if (contentSize <= viewSize + 0.001f)
        {
            return viewMin > contentMin ? 1f : 0f;
        }

        // Content 300 wide that starts 50 left of a 100-wide view gives 50 / 200 = 0.25;
        // SetNormalized solves the same relation for the content's edge.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }

        var view = ViewBounds();
        var content = ContentBounds();
        var contentSize = axis == 0 ? content.Width : content.Height;
        var viewSize = axis == 0 ? view.Width : view.Height;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var newMin = viewMin - (value * (contentSize - viewSize));
        var delta = newMin - contentMin;
        if (MathF.Abs(delta) < 0.001f)
        {
            return;
        }

        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += delta;
        }
        else
        {
            position.Y += delta;
        }

        // Written directly, not through SetContentPosition, so it also moves an axis that is
        // disabled for the player.
        Content.AnchoredPosition = position;
        // Clears the speed on this axis only, so coasting does not carry the content away from the
        // position just set.
        _velocity = axis == 0 ? _velocity with { X = 0f } : _velocity with { Y = 0f };
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content is null)
        {
            return;
        }

        var current = Content.AnchoredPosition;
        if (!Horizontal)
        {
            position.X = current.X;
        }

        if (!Vertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
        }
    }

    private Vector2? LocalCursor(Vector2 screen)
    {
        var view = ViewRect;
        var canvas = SceneObject.GetComponentInParent<Canvas>();
        if (view is null || canvas is null || canvas.ScreenToWorld(screen) is not { } world)
        {
            return null;
        }

        // View space is used, not content space: the content moves during a drag and would shift
        // the readings.
        var local = view.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }
}
