using System.Numerics;
using Fletch.Engine.Content;

namespace Fletch.Engine;

/// <summary>
/// A transform laid out inside its parent's rectangle: anchors (normalized corners in the parent rect), a pivot
/// (normalized point of the own rect that sits at the local position), the anchored position (pivot offset from
/// the anchor reference point) and the size delta (size beyond the anchors' span). Units are canvas units, y up.
/// </summary>
public sealed class RectTransform : Transform
{
    [SerializeField]
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField]
    private Vector2 _anchoredPosition;
    [SerializeField]
    private Vector2 _sizeDelta = new(100f, 100f);
    private bool _applyingLayout;

    /// <summary>Size used when this rect has no rect parent (a canvas root sets it from the screen).</summary>
    public Vector2 RootSize { get; private set; } = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            _anchorMin = value;
            ApplyLayout();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            _anchorMax = value;
            ApplyLayout();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            _pivot = value;
            ApplyLayout();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            _anchoredPosition = value;
            ApplyLayout();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            _sizeDelta = value;
            ApplyLayout();
        }
    }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - (_sizeDelta * _pivot);
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (_sizeDelta * (Vector2.One - _pivot));
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    /// <summary>The own rectangle in local space (the pivot is at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (Parent is not RectTransform parent)
            {
                return _anchorMin == _anchorMax ? _sizeDelta : RootSize * (_anchorMax - _anchorMin) + _sizeDelta;
            }

            return (parent.Size * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>Stretches to fill the parent completely.</summary>
    public void StretchToParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        ApplyLayout();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = Parent is RectTransform p ? p.Size : RootSize;
        var delta = _sizeDelta;
        if (axis == 0)
        {
            delta.X = size - (parentSize.X * (_anchorMax.X - _anchorMin.X));
        }
        else
        {
            delta.Y = size - (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        }

        SizeDelta = delta;
    }

    /// <summary>Used by a canvas at the root: the rect's size when it has no rect parent.</summary>
    public void SetRootSize(Vector2 size)
    {
        RootSize = size;
        _anchorMin = _anchorMax = _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = size;
        ApplyLayout();
    }

    /// <summary>World-space corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        corners[1] = TransformPoint(new Vector3(r.XMin, r.YMax, 0f));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.YMin, 0f));
    }

    /// <summary>Whether a world point (z ignored) lies inside this rect, taking rotation and scale into account.</summary>
    public bool ContainsWorldPoint(Vector3 worldPoint)
    {
        var local = InverseTransformPoint(worldPoint);
        return Rect.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>Places the pivot according to the anchors and lays out child rects again.</summary>
    public void ApplyLayout()
    {
        if (Parent is RectTransform parent)
        {
            var position = AnchorReferencePoint(parent) + _anchoredPosition;
            _applyingLayout = true;
            SetLocalPositionRaw(new Vector3(position.X, position.Y, LocalPosition.Z));
            _applyingLayout = false;
        }

        for (var i = 0; i < ChildCount; i++)
        {
            if (GetChild(i) is RectTransform child)
            {
                child.ApplyLayout();
            }
        }
    }

    protected override void OnLocalPositionAssigned()
    {
        if (_applyingLayout || Parent is not RectTransform parent)
        {
            return;
        }

        // Keep the anchored position consistent with a directly assigned local position.
        _anchoredPosition = new Vector2(LocalPosition.X, LocalPosition.Y) - AnchorReferencePoint(parent);
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            OnLocalPositionAssigned();
            for (var i = 0; i < ChildCount; i++)
            {
                if (GetChild(i) is RectTransform child)
                {
                    child.ApplyLayout();
                }
            }
        }
        else
        {
            ApplyLayout();
        }
    }

    /// <summary>The point in the parent's local space that the anchored position is measured from.</summary>
    private Vector2 AnchorReferencePoint(RectTransform parent)
    {
        var parentRect = parent.Rect;
        var anchorReference = new Vector2(
            _anchorMin.X + ((_anchorMax.X - _anchorMin.X) * _pivot.X),
            _anchorMin.Y + ((_anchorMax.Y - _anchorMin.Y) * _pivot.Y));
        return parentRect.Min + (parentRect.Size * anchorReference);
    }

    private void SetOffsets(Vector2 offsetMin, Vector2 offsetMax)
    {
        _sizeDelta = offsetMax - offsetMin;
        _anchoredPosition = offsetMin + (_sizeDelta * _pivot);
        ApplyLayout();
    }
}
