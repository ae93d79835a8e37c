/*
 * Pointer handlers turn dragging into content movement and a release into velocity, and OnFrame
 * then moves the content in one of three ways: toward an animation target, toward the nearest snap
 * position, or by remaining velocity. After Init, position changes go through SetContentPosition,
 * which stops at the content's edges and zeroes the velocity on the axis that hit one. OnFrame
 * then damps the velocity, refreshes element scale and shift, and reports a changed centre column
 * or row. Spacing is measured in Init, so that must run before slots are computed; AddElement
 * calls it itself. The element list and the slot list are parallel and must change together.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A paged scroll list: copies of <see cref="m_elementTemplate"/> in rows and columns inside a "Content" child
/// that the player drags. A quick swipe adds momentum; once the motion has slowed down, the element nearest the
/// left and top edge snaps into place. Elements are scaled (and optionally shifted) by their distance from the
/// view's centre, and the notifications report when the centred column or row changes. The content never
/// uncovers the view. Times are unscaled.
/// </summary>
/// <remarks>
/// Content positions are the content's anchored position: x is 0 or negative (scrolled right), y is 0 or positive
/// (scrolled down). Column c sits in the snap position at x = -spacing.x × c and row r at y = spacing.y × r.
/// </remarks>
public class UIScrollView : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public Template? m_elementTemplate;

    /// <summary>Elements per row; 0 = one row of any length (no vertical scrolling).</summary>
    public int m_maxHorizontalElements;
    public Vector2 m_offsetBetween = new(100f, 25f);
    /// <summary>
    /// Slot of element 0, from the content's top-left corner with y pointing up, so a negative y
    /// lies below the top edge. AddElement adds it a second time as the margin after the last
    /// element.
    /// </summary>
    public Vector2 m_topLeftOffset = new(150f, -150f);
    public float m_scrollSpeed = 10f;
    /// <summary>
    /// Share of the velocity lost per second, applied per frame: at 5 and a 0.02 s frame, 10% goes
    /// each frame.
    /// </summary>
    public float m_scrollSpeedDecreaseTime = 5f;
    public float m_dragSpeed = 1f;
    public float m_endDragSpeed = 1f;
    public float m_endDragMaxDeltaMagnitude = 500f;
    /// <summary>
    /// Seconds, used twice: after this long OnDrag starts moving the swipe's start point along, and
    /// a longer pause between the last move and the release gives no momentum.
    /// </summary>
    public float m_endDragMaxTimeToAddForce = 0.2f;
    public float m_dragHorizontalThreshold;
    public float m_dragVerticalThreshold;
    public bool m_snapEnabled = true;
    /// <summary>
    /// Below this speed, with no drag or animation running, snapping replaces momentum.
    /// </summary>
    public float m_snapMaxScrollVelocity = 50f;
    /// <summary>
    /// Share of the remaining distance covered per second; drives both snapping and animated
    /// scrolling.
    /// </summary>
    public float m_snapSpeed = 5f;
    public bool m_scaleElements = true;
    /// <summary>
    /// Scale at m_elementScaleOffsetMaxDistance and beyond; m_elementScaleMax is the scale at
    /// distance 0.
    /// </summary>
    public float m_elementScaleMin = 0.5f;
    public float m_elementScaleMax = 1.25f;
    public float m_elementScaleOffsetMaxDistance = 300f;
    public bool m_offsetElements;
    /// <summary>
    /// Shift at distance 0; m_offsetMax is the shift at m_elementScaleOffsetMaxDistance and beyond.
    /// </summary>
    public Vector2 m_offsetMin;
    public Vector2 m_offsetMax;
    /// <summary>
    /// An animation ends once both axes are closer than this to the target; the remainder is left
    /// to snapping, if enabled.
    /// </summary>
    public float m_animationEndConditionEpsilon = 10f;

    /// <summary>
    /// Screen size that pointer movement is scaled to (by reference / screen size per axis). The default is the
    /// landscape 1920×1080; portrait screens set 1080×1920 so that the content follows the finger.
    /// </summary>
    public Vector2 m_referenceResolution = new(1920f, 1080f);

    /// <summary>Called with the new column index when the centred column changes.</summary>
    public PersistentEvent<int> OnElementAtHorizontalCenterChangedEvent = new();

    /// <summary>Called with the new row index when the centred row changes.</summary>
    public PersistentEvent<int> OnElementAtVerticalCenterChangedEvent = new();

    private RectTransform? m_transform;
    private RectTransform? m_content;
    private readonly List<SceneObject> m_elements = [];
    /// <summary>
    /// Entry i is the unshifted slot of m_elements[i], the base that the distance shift is added
    /// to.
    /// </summary>
    private readonly List<Vector2> m_elementOriginalPositions = [];
    private Vector2 m_elementSize;
    private Vector2 m_scrollVelocity;
    /// <summary>
    /// Start point of the swipe measured on release. It follows the pointer once a drag outlasts
    /// m_endDragMaxTimeToAddForce.
    /// </summary>
    private Vector2 m_beginDragPos;
    private float m_beginDragTime;
    private float m_lastDragTime;
    private readonly Vector3[] m_contentCorners = new Vector3[4];
    private readonly Vector3[] m_scrollViewCorners = new Vector3[4];
    private bool m_isDragging;
    /// <summary>
    /// Computed once in Init; a later change of m_offsetBetween does not reach it.
    /// </summary>
    private Vector2 m_calculatedOffsetBetween;
    private Vector2 m_resolutionFactor = Vector2.One;
    private Vector2 m_resolutionForSize;
    private Vector2 m_resolutionScreen;
    private bool m_initialized;
    private bool m_thresholdDisabled;
    private Vector2 m_animationContentTargetPosition;
    /// <summary>
    /// Last reported column. OnActivated resets it to 0, so a list reactivated while at column 3
    /// reports 3 again on its next frame.
    /// </summary>
    private int m_elementIndexAtHorizontalCenter;
    private int m_elementIndexAtVerticalCenter;

    public bool IsAnimating { get; private set; }

    public bool Interactable { get; set; } = true;

    public bool IsDragging => m_isDragging;

    public Vector2 ScrollVelocity => m_scrollVelocity;

    public int NumElements => m_elements.Count;

    /// <summary>The content rectangle the elements live in (created by <see cref="Init"/>).</summary>
    public RectTransform? Content => m_content;

    /// <summary>Element size plus <see cref="m_offsetBetween"/>.</summary>
    public Vector2 Spacing => m_calculatedOffsetBetween;

    /// <summary>The content's anchored position; writing it keeps the view covered.</summary>
    public Vector2 ContentPosition
    {
        get => m_content?.AnchoredPosition ?? Vector2.Zero;
        set => SetContentPosition(value);
    }

    public Vector2 ContentSize => m_content?.SizeDelta ?? Vector2.Zero;

    /// <summary>
    /// Position as a fraction of the whole content size, not of the scrollable range: content 1000
    /// wide in a view 400 wide reaches at most X = 0.6. Y is 0 or negative, because content y is 0
    /// or positive. An axis of size 0 gives 0.
    /// </summary>
    public Vector2 NormalizedInvertedContentPosition
    {
        get
        {
            Vector2 position = ContentPosition;
            Vector2 size = ContentSize;
            return new Vector2(size.X != 0f ? -position.X / size.X : 0f, size.Y != 0f ? -position.Y / size.Y : 0f);
        }
    }

    /// <summary>The column nearest the snap position (halves round to even).</summary>
    public int ElementIndexHorizontalCenter =>
        m_calculatedOffsetBetween.X == 0f ? 0 : (int)MathF.Round(-ContentPosition.X / m_calculatedOffsetBetween.X, MidpointRounding.ToEven);

    /// <summary>The row nearest the snap position (halves round to even).</summary>
    public int ElementIndexVerticalCenter =>
        m_calculatedOffsetBetween.Y == 0f ? 0 : (int)MathF.Round(ContentPosition.Y / m_calculatedOffsetBetween.Y, MidpointRounding.ToEven);

    /// <summary>Creates the content, measures the element and the screen; runs once (on creation).</summary>
    public void Init()
    {
        // Both OnCreated and AddElement call this; without the guard a second call would create
        // another content object.
        if (m_initialized)
        {
            return;
        }

        m_transform = SceneObject.RectTransform;
        SceneObject content = new("Content", isRect: true);
        content.Transform.SetParent(Transform, false);
        m_content = content.RectTransform!;
        // Anchoring and pivoting at the top-left corner makes position zero mean fully scrolled to
        // the left and top, which the index and edge calculations rely on.
        m_content.AnchorMin = m_content.AnchorMax = m_content.Pivot = new Vector2(0f, 1f);
        m_content.SizeDelta = ViewSize;
        m_content.AnchoredPosition = Vector2.Zero;
        m_content.LocalScale = Vector3.One;

        m_elementSize = MeasureTemplate(m_elementTemplate);
        m_calculatedOffsetBetween = m_elementSize + m_offsetBetween;
        UpdateResolutionFactor();
        // Overwrites a false that was set before initialisation.
        Interactable = true;
        m_initialized = true;
    }

    /// <summary>Appends an element (a copy of <paramref name="templateOverrideOfSameSize"/> or of the element template).</summary>
    public virtual SceneObject? AddElement(Template? templateOverrideOfSameSize = null)
    {
        // Lets elements be added before OnCreated has run. An override template must match the
        // size of m_elementTemplate, since that one alone was measured for the spacing.
        Init();
        Template? template = templateOverrideOfSameSize ?? m_elementTemplate;
        if (template is null || m_content is null)
        {
            Log.Warning($"UIScrollView '{SceneObject.Name}': no element template");
            return null;
        }

        SceneObject element = template.Instantiate(m_content);
        Vector2 slot = GetOffsetByIndex(m_elements.Count);
        PlaceAt(element, slot);

        Vector2 size = m_content.SizeDelta;
        // The content grows to hold the new slot plus a margin and does not shrink here. With
        // spacing 300 and offset 150, the third element sits at x = 750 and needs a width of 900.
        // Abs turns the downward, negative y into a height.
        m_content.SizeDelta = new Vector2(
            MathF.Max(size.X, slot.X + m_topLeftOffset.X),
            MathF.Max(size.Y, MathF.Abs(slot.Y + m_topLeftOffset.Y)));
        m_elements.Add(element);
        m_elementOriginalPositions.Add(slot);
        return element;
    }

    /// <summary>Destroys an element; the following ones move up into the freed slots.</summary>
    public virtual void RemoveElement(int index)
    {
        if (index < 0 || index >= m_elements.Count)
        {
            return;
        }

        Destroy(m_elements[index]);
        m_elements.RemoveAt(index);
        m_elementOriginalPositions.RemoveAt(index);
        // Slots depend on the index alone, so each element after the gap gets the slot of its new
        // index.
        for (int i = index; i < m_elements.Count; i++)
        {
            Vector2 slot = GetOffsetByIndex(i);
            m_elementOriginalPositions[i] = slot;
            PlaceAt(m_elements[i], slot);
        }

        // PlaceAt wrote bare slots, so the moved elements need their shift and scale again.
        ApplyDistanceEffects(index);
    }

    public virtual void RemoveAllElements()
    {
        foreach (SceneObject element in m_elements)
        {
            Destroy(element);
        }

        m_elements.Clear();
        m_elementOriginalPositions.Clear();
        if (m_content is not null)
        {
            // The position is left alone here; the next position write, at the latest in OnFrame,
            // pulls the content back to the edges.
            m_content.SizeDelta = ViewSize;
        }
    }

    public SceneObject? GetElement(int index) => index >= 0 && index < m_elements.Count ? m_elements[index] : null;

    /// <summary>Scrolls so that the element in that column and row sits in the snap position.</summary>
    public void SetTargetPositionByIndex(int horizontalElementIndex, int verticalElementIndex, bool animate)
    {
        Vector2 target = CalculateTargetPos(horizontalElementIndex, verticalElementIndex);
        if (!animate)
        {
            ContentPosition = target;
            return;
        }

        m_animationContentTargetPosition = target;
        IsAnimating = true;
    }

    /// <summary>
    /// Indices are not range-checked; the edge limit applies when the position is written. With
    /// spacing 300×125, column 2 and row 1 give (-600, 125).
    /// </summary>
    public Vector2 CalculateTargetPos(int horizontalElementIndex, int verticalElementIndex) =>
        new(-m_calculatedOffsetBetween.X * horizontalElementIndex, m_calculatedOffsetBetween.Y * verticalElementIndex);

    /// <summary>Slot position of an element relative to the content's top-left corner.</summary>
    public Vector2 GetOffsetByIndex(int index)
    {
        // Fills row by row. With 3 per row, index 7 is column 1, row 2; with spacing 300×125 and
        // offset (150, -150) its slot is (450, -400).
        int perRow = m_maxHorizontalElements;
        int column = perRow <= 0 ? index : index % perRow;
        int row = perRow <= 0 ? 0 : index / perRow;
        return new Vector2(
            (m_calculatedOffsetBetween.X * column) + m_topLeftOffset.X,
            (-m_calculatedOffsetBetween.Y * row) + m_topLeftOffset.Y);
    }

    /// <summary>Distance in the x-y plane between the view's and the element's world positions.</summary>
    public float GetDistanceToCenter(int index)
    {
        // An index out of range counts as distance 0.
        if (GetElement(index) is not { } element)
        {
            return 0f;
        }

        Vector3 a = Transform.Position;
        Vector3 b = element.Transform.Position;
        return Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>
    /// Touching the list stops its momentum, even when it is not interactable.
    /// </summary>
    public virtual void OnPointerDown(PointerEventData eventData) => m_scrollVelocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        m_beginDragPos = eventData.Position;
        m_beginDragTime = Time.UnscaledTime;
        m_scrollVelocity = Vector2.Zero;
        m_isDragging = true;
        m_thresholdDisabled = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        if (!IsAnimating)
        {
            Vector2 fromPress = eventData.Position - eventData.PressPosition;
            if (!m_thresholdDisabled
                && MathF.Abs(fromPress.X) > m_dragHorizontalThreshold
                && MathF.Abs(fromPress.Y) > m_dragVerticalThreshold)
            {
                // Stays set until the next OnBeginDrag, so moving back near the press position
                // does not halt the drag.
                m_thresholdDisabled = true;
            }

            if (m_thresholdDisabled)
            {
                UpdateResolutionFactor();
                // Converts screen pixels to reference units: with the default reference, 10 pixels
                // on a 960-pixel-wide screen become 20 units at drag speed 1.
                Vector2 d = eventData.Delta * m_dragSpeed * m_resolutionFactor;
                Vector2 position = ContentPosition;
                // Each move follows its larger axis alone, with ties going to vertical. A
                // single-row list ignores vertical moves.
                if (MathF.Abs(d.X) > MathF.Abs(d.Y))
                {
                    position.X += d.X;
                }
                else if (m_maxHorizontalElements >= 1)
                {
                    position.Y += d.Y;
                }

                ContentPosition = position;
            }
            else
            {
                // Moves nothing, but the setter runs the edge check again.
                ContentPosition = ContentPosition;
            }
        }

        // Kept up during an animation too, so the timing is current when the drag ends.
        float now = Time.UnscaledTime;
        m_lastDragTime = now;
        if (now - m_beginDragTime > m_endDragMaxTimeToAddForce)
        {
            // On a long drag the swipe therefore covers just the stretch since the last move
            // event, while a quick one keeps its full length.
            m_beginDragPos = eventData.Position;
        }
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (!Interactable)
        {
            return;
        }

        // Cleared before the early return, because OnFrame does not snap while it is set.
        m_isDragging = false;
        if (Time.UnscaledTime - m_lastDragTime > m_endDragMaxTimeToAddForce || IsAnimating)
        {
            return;
        }

        UpdateResolutionFactor();
        Vector2 swipe = (eventData.Position - m_beginDragPos) * m_resolutionFactor;
        float length = swipe.Length();
        // Limits the length but keeps the direction, before one axis is chosen: a swipe of (800,
        // 600) has length 1000, becomes (400, 300) at a limit of 500, and adds 400 to X at
        // end-drag speed 1.
        if (length > m_endDragMaxDeltaMagnitude)
        {
            swipe *= m_endDragMaxDeltaMagnitude / length;
        }

        if (MathF.Abs(swipe.X) > MathF.Abs(swipe.Y))
        {
            m_scrollVelocity.X += swipe.X * m_endDragSpeed;
        }
        else if (m_maxHorizontalElements >= 1)
        {
            m_scrollVelocity.Y += swipe.Y * m_endDragSpeed;
        }
    }

    protected override void OnCreated() => Init();

    protected override void OnActivated()
    {
        m_scrollVelocity = Vector2.Zero;
        m_isDragging = false;
        m_elementIndexAtHorizontalCenter = 0;
        m_elementIndexAtVerticalCenter = 0;
    }

    protected override void OnFrame()
    {
        if (m_content is null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        if (!Interactable)
        {
            // OnEndDrag returns early while not interactable, so a drag interrupted by disabling
            // has to be ended here or snapping would stay blocked.
            m_isDragging = false;
        }

        // A 0.02 s frame at snap speed 5 covers 10% of the remaining distance, which eases out.
        // The upper limit of 1 keeps a long frame from overshooting.
        float blend = Math.Clamp(dt * m_snapSpeed, 0f, 1f);
        // An animation takes precedence over snapping and momentum.
        if (IsAnimating)
        {
            Vector2 position = ContentPosition;
            ContentPosition = position + ((m_animationContentTargetPosition - position) * blend);
            Vector2 left = m_animationContentTargetPosition - ContentPosition;
            if (MathF.Abs(left.X) < m_animationEndConditionEpsilon && MathF.Abs(left.Y) < m_animationEndConditionEpsilon)
            {
                IsAnimating = false;
            }
        }
        else if (m_snapEnabled && !m_isDragging && m_scrollVelocity.LengthSquared() < m_snapMaxScrollVelocity * m_snapMaxScrollVelocity)
        {
            Vector2 position = ContentPosition;
            // The nearest slot is chosen anew each frame. With spacing 300 and x = -400, column 1
            // is nearest (1.33 rounds to 1), so the target is -300 and a blend of 0.1 moves x to
            // -390.
            Vector2 snap = CalculateTargetPos(ElementIndexHorizontalCenter, ElementIndexVerticalCenter);
            ContentPosition = position + ((snap - position) * blend);
        }
        else
        {
            // During a drag the velocity is zero, set by OnBeginDrag, so this adds no movement to
            // what OnDrag did.
            ContentPosition += m_scrollVelocity * m_scrollSpeed * dt;
        }

        // Runs in all three cases. Limiting the share to 1 stops a long frame from reversing the
        // direction.
        m_scrollVelocity -= m_scrollVelocity * Math.Clamp(m_scrollSpeedDecreaseTime * dt, 0f, 1f);
        // Must follow the movement, since distances are taken from the elements' current world
        // positions.
        ApplyDistanceEffects(0);

        int horizontal = ElementIndexHorizontalCenter;
        // Crossing several columns within one frame gives a single notification with the final
        // column.
        if (horizontal != m_elementIndexAtHorizontalCenter)
        {
            m_elementIndexAtHorizontalCenter = horizontal;
            OnElementAtHorizontalCenterChangedEvent.Invoke(horizontal);
        }

        int vertical = ElementIndexVerticalCenter;
        if (vertical != m_elementIndexAtVerticalCenter)
        {
            m_elementIndexAtVerticalCenter = vertical;
            OnElementAtVerticalCenterChangedEvent.Invoke(vertical);
        }
    }

    private Vector2 ViewSize => m_transform?.Size ?? SceneObject.RectTransform?.Size ?? Vector2.Zero;

    private static Vector2 MeasureTemplate(Template? template)
    {
        if (template is null)
        {
            return Vector2.Zero;
        }

        // The template's own rectangle size: measured on a throw-away instance that never becomes active.
        SceneObject holder = new("Measure", isRect: true);
        holder.SetActive(false);
        SceneObject probe = template.Instantiate(holder.Transform);
        Vector2 size = probe.RectTransform?.SizeDelta ?? Vector2.Zero;
        // The probe is a child of the holder and goes with it, before Init continues.
        DestroyImmediate(holder);
        return size;
    }

    private static void PlaceAt(SceneObject element, Vector2 slot)
    {
        if (element.RectTransform is { } rect)
        {
            // Slots are measured from the content's top-left corner.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
            rect.AnchoredPosition = slot;
        }
        else
        {
            element.Transform.LocalPosition = new Vector3(slot, element.Transform.LocalPosition.Z);
        }
    }

    private void ApplyDistanceEffects(int fromIndex)
    {
        if (!m_scaleElements && !m_offsetElements)
        {
            return;
        }

        for (int i = fromIndex; i < m_elements.Count; i++)
        {
            SceneObject element = m_elements[i];
            if (!IsAlive(element))
            {
                continue;
            }

            // 0 at the centre, 1 at the maximum distance and beyond. A maximum of 0 or less gives
            // 1 and avoids dividing by zero.
            float factor = m_elementScaleOffsetMaxDistance > 0f ? Math.Clamp(GetDistanceToCenter(i) / m_elementScaleOffsetMaxDistance, 0f, 1f) : 1f;
            if (m_scaleElements)
            {
                // With the defaults, distance 150 gives factor 0.5 and scale 1.25 - 0.75 × 0.5 =
                // 0.875.
                float scale = m_elementScaleMax + ((m_elementScaleMin - m_elementScaleMax) * factor);
                element.Transform.LocalScale = new Vector3(scale, scale, 1f);
            }

            if (m_offsetElements && element.RectTransform is { } rect)
            {
                // Starts from the stored slot, not the current position, so the shift does not add
                // up from frame to frame.
                rect.AnchoredPosition = m_elementOriginalPositions[i] + Vector2.Lerp(m_offsetMin, m_offsetMax, factor);
            }
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (m_content is null || m_transform is null)
        {
            return;
        }

        // Written provisionally, because the world corners below must reflect the requested
        // position before they can be compared.
        m_content.AnchoredPosition = position;
        m_content.GetWorldCorners(m_contentCorners);
        m_transform.GetWorldCorners(m_scrollViewCorners);
        Vector2 viewSize = ViewSize;
        Vector2 contentSize = m_content.SizeDelta;
        // Corner 2 supplies the right edge, corner 0 the left and bottom edges, and corner 1 the
        // top. A gap at the right pins the content there: 900 wide in a view of 600 gives x =
        // -300.
        if (m_contentCorners[2].X < m_scrollViewCorners[2].X)
        {
            position.X = viewSize.X - contentSize.X;
            m_scrollVelocity.X = 0f;
        }

        if (m_contentCorners[0].X > m_scrollViewCorners[0].X)
        {
            position.X = 0f;
            m_scrollVelocity.X = 0f;
        }

        if (m_contentCorners[1].Y < m_scrollViewCorners[1].Y)
        {
            position.Y = 0f;
            m_scrollVelocity.Y = 0f;
        }

        // A gap at the bottom means scrolled too far down: content 500 high in a view of 400 stops
        // at y = 100.
        if (m_contentCorners[0].Y > m_scrollViewCorners[0].Y)
        {
            position.Y = contentSize.Y - viewSize.Y;
            m_scrollVelocity.Y = 0f;
        }

        m_content.AnchoredPosition = position;
    }

    private void UpdateResolutionFactor()
    {
        // At least 1 per axis, because the factor divides by the screen size.
        Vector2 screen = new(Math.Max(1, EngineRuntime.Current.ScreenWidth), Math.Max(1, EngineRuntime.Current.ScreenHeight));
        Vector2 size = ViewSize;
        if (size == m_resolutionForSize && screen == m_resolutionScreen)
        {
            return;
        }

        m_resolutionForSize = size;
        m_resolutionScreen = screen;
        m_resolutionFactor = m_referenceResolution / screen;
    }
}
