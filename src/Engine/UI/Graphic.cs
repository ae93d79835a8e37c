using System.Numerics;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// Base of everything a canvas draws (images, raw images, text). It lives on an object with a rect transform under
/// a canvas; the canvas draws graphics depth-first in hierarchy order, so later siblings cover earlier ones.
/// </summary>
public abstract class Graphic : Component
{
    private Color _tint = Color.White;
    private Color _tintFrom = Color.White;
    private Color _tintTo = Color.White;
    private float _tintElapsed;
    private float _tintDuration;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer events can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException($"'{SceneObject.Name}' has no rect transform; UI objects are made with isRect: true.");

    /// <summary>The colour this graphic is drawn with: its colour times the selectable tint and the material colour.</summary>
    public Color DrawColor => Color * _tint * (Material?.Color ?? Color.White);

    /// <summary>The tint a selectable applies (cross-faded over unscaled time).</summary>
    public Color CurrentTint => _tint;

    /// <summary>The canvas this graphic draws on (nearest canvas above it), or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds of unscaled time.</summary>
    public void CrossFadeColor(Color target, float duration, bool instant = false)
    {
        if (instant || duration <= 0f)
        {
            _tint = _tintFrom = _tintTo = target;
            _tintDuration = 0f;
            return;
        }

        if (target == _tintTo)
        {
            return;
        }

        _tintFrom = _tint;
        _tintTo = target;
        _tintElapsed = 0f;
        _tintDuration = duration;
    }

    /// <summary>Whether a screen point hits this graphic (inside its rect).</summary>
    public virtual bool Raycast(Vector2 screenPoint, Canvas canvas)
    {
        var world = canvas.ScreenToWorld(screenPoint);
        return world is { } point && RectTransform.ContainsWorldPoint(point);
    }

    /// <summary>Emits the graphic's geometry.</summary>
    protected internal abstract void Populate(UIDrawContext context);

    internal void AdvanceTint(float unscaledDelta)
    {
        if (_tintDuration <= 0f)
        {
            return;
        }

        _tintElapsed += unscaledDelta;
        var t = Mathf.Clamp01(_tintElapsed / _tintDuration);
        _tint = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
        {
            _tintDuration = 0f;
        }
    }

    /// <summary>Screen positions of the rect's corners: lower-left, upper-left, upper-right, lower-right.</summary>
    protected void GetScreenCorners(UIDrawContext context, Span<Vector2> corners)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(world);
        for (var i = 0; i < 4; i++)
        {
            corners[i] = context.ToScreen(world[i]);
        }
    }

    /// <summary>Maps a point of the local rect given in normalized coordinates ([0,1]²) to the screen.</summary>
    protected static Vector2 Bilinear(ReadOnlySpan<Vector2> corners, Vector2 normalized)
    {
        var bottom = Vector2.Lerp(corners[0], corners[3], normalized.X);
        var top = Vector2.Lerp(corners[1], corners[2], normalized.X);
        return Vector2.Lerp(bottom, top, normalized.Y);
    }

    /// <summary>The final colour with the canvas-group alpha applied.</summary>
    protected Color ColorFor(UIDrawContext context)
    {
        var color = DrawColor;
        return color with { A = color.A * context.Alpha };
    }
}
