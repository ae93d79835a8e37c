using System.Numerics;
using Fletch.Engine.Animation;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Leaves a fading line behind its moving transform: a point is added whenever the object moved
/// <see cref="MinVertexDistance"/>, and points older than <see cref="TrailTime"/> seconds (scaled time) drop off.
/// Width and colour run from the head (start) to the tail (end).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Time)> _points = [];

    /// <summary>Makes room for <paramref name="points"/> trail points at once, so a trail does not grow its buffers while it is drawn.</summary>
    public void EnsureCapacity(int points)
    {
        _points.EnsureCapacity(points);
        Ensure(points + 1);
    }

    private void Ensure(int count)
    {
        if (_screen.Length < count)
        {
            var size = Math.Max(count, _screen.Length * 2);
            _screen = new Vector2[size];
            _widths = new float[size];
            _colors = new Color[size];
        }
    }
    private Vector2[] _screen = new Vector2[16];
    private float[] _widths = new float[16];
    private Color[] _colors = new Color[16];

    public float TrailTime { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public AnimationCurve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public Gradient? ColorGradient { get; set; }

    /// <summary>Stops adding points (the existing ones still fade).</summary>
    public bool Emitting { get; set; } = true;

    public int NumCapVertices { get; set; }

    public int PositionCount => _points.Count;

    public Vector3 GetPosition(int index) => _points[index].Position;

    /// <summary>Removes every point (after a teleport).</summary>
    public void Clear() => _points.Clear();

    protected override void OnLateFrame()
    {
        var now = Time.ScaledTime;
        while (_points.Count > 0 && now - _points[0].Time > TrailTime)
        {
            _points.RemoveAt(0);
        }

        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_points.Count == 0 || Vector3.Distance(_points[^1].Position, position) >= MinVertexDistance)
        {
            _points.Add((position, now));
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        _points.Clear();

        // At most a point a frame stays for the trail's time: room for that from the start, at frame rates up to 120.
        EnsureCapacity((int)MathF.Ceiling(MathF.Max(0f, TrailTime) * 120f) + 2);
    }

    protected internal override void Render(RenderContext context)
    {
        // The head follows the object between recorded points.
        var count = _points.Count + 1;
        if (!Visible || count < 2)
        {
            return;
        }

        Ensure(count);

        var now = Time.ScaledTime;
        var tint = Material?.Color ?? Color.White;
        for (var i = 0; i < count; i++)
        {
            var (position, time) = i < _points.Count ? _points[i] : (Transform.Position, now);

            // t = 0 at the head (newest), 1 at the tail (oldest).
            var t = TrailTime <= 0f ? 1f : Mathf.Clamp01((now - time) / TrailTime);
            _screen[i] = context.ToScreen(position);
            var width = WidthCurve is { } curve ? curve.Evaluate(t) * WidthMultiplier : Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
            _widths[i] = width * context.PixelsPerUnitAt(position);
            _colors[i] = (ColorGradient is { } gradient ? gradient.Evaluate(t) : Color.Lerp(StartColor, EndColor, t)) * tint;
        }

        context.DrawList.DrawPolyline(_screen.AsSpan(0, count), _widths.AsSpan(0, count), _colors.AsSpan(0, count), false, NumCapVertices, NumCapVertices > 0 ? NumCapVertices : 0);
    }
}
