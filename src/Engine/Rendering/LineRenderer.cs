using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Content;

namespace Fletch.Engine.Rendering;

/// <summary>
/// A polyline through positions (world space, or the transform's local space when <see cref="UseWorldSpace"/> is
/// off), with a width from <see cref="StartWidth"/> to <see cref="EndWidth"/> (or <see cref="WidthCurve"/> times
/// <see cref="WidthMultiplier"/>) and a colour from <see cref="StartColor"/> to <see cref="EndColor"/> (or
/// <see cref="ColorGradient"/>) along its length. Round caps and corners take the given vertex counts.
/// </summary>
public class LineRenderer : Renderer
{
    [SerializeField]
    private readonly List<Vector3> _positions = [];
    private Vector2[] _screen = new Vector2[16];
    private float[] _widths = new float[16];
    private Color[] _colors = new Color[16];
    private float[] _distances = new float[16];

    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    /// <summary>Width over the normalized length; when set it replaces start and end widths.</summary>
    public AnimationCurve? WidthCurve { get; set; }

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Colour over the normalized length; when set it replaces start and end colours.</summary>
    public Gradient? ColorGradient { get; set; }

    public int NumCapVertices { get; set; }

    public int NumCornerVertices { get; set; }

    public int PositionCount
    {
        get => _positions.Count;
        set
        {
            value = Math.Max(0, value);
            if (value < _positions.Count)
            {
                _positions.RemoveRange(value, _positions.Count - value);
            }

            while (_positions.Count < value)
            {
                _positions.Add(Vector3.Zero);
            }
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];

    public void SetPosition(int index, Vector3 position) => _positions[index] = position;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        _positions.Clear();
        foreach (var position in positions)
        {
            _positions.Add(position);
        }
    }

    /// <summary>Copies the positions into <paramref name="target"/> (cleared first).</summary>
    public void GetPositions(List<Vector3> target)
    {
        target.Clear();
        target.AddRange(_positions);
    }

    /// <summary>Appends a position at the end of the line.</summary>
    public void AddPosition(Vector3 position) => _positions.Add(position);

    /// <summary>Makes room for <paramref name="positions"/> points at once, so a line drawn point by point does not grow its buffers as it goes.</summary>
    public void EnsureCapacity(int positions)
    {
        _positions.EnsureCapacity(positions);
        Ensure(positions);
    }

    public override Vector3 SortingPosition => _positions.Count == 0 ? Transform.Position : WorldPosition(0);

    /// <summary>The position in world space.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Transform.TransformPoint(_positions[index]);

    protected internal override void Render(RenderContext context)
    {
        var count = _positions.Count;
        if (!Visible || count < 2)
        {
            return;
        }

        Ensure(count);
        var total = 0f;
        var previous = WorldPosition(0);
        for (var i = 0; i < count; i++)
        {
            var world = WorldPosition(i);
            total += Vector3.Distance(previous, world);
            _distances[i] = total;
            previous = world;
            _screen[i] = context.ToScreen(world);
            _widths[i] = context.PixelsPerUnitAt(world);
        }

        var tint = Material?.Color ?? Color.White;
        for (var i = 0; i < count; i++)
        {
            var t = total <= 1e-6f ? (i / (float)(count - 1)) : _distances[i] / total;
            var width = WidthCurve is { } curve ? curve.Evaluate(t) * WidthMultiplier : Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;
            _widths[i] *= width;
            _colors[i] = (ColorGradient is { } gradient ? gradient.Evaluate(t) : Color.Lerp(StartColor, EndColor, t)) * tint;
        }

        context.DrawList.DrawPolyline(_screen.AsSpan(0, count), _widths.AsSpan(0, count), _colors.AsSpan(0, count), Loop, NumCapVertices, NumCornerVertices);
    }

    private void Ensure(int count)
    {
        if (_screen.Length >= count)
        {
            return;
        }

        var size = Math.Max(count, _screen.Length * 2);
        _screen = new Vector2[size];
        _widths = new float[size];
        _colors = new Color[size];
        _distances = new float[size];
    }
}
