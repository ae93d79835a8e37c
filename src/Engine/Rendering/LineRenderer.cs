using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Draws a polyline through its positions, in world space or in the object's local space, with a width and a colour
/// that run from the start to the end of the line. Positions live in one growing buffer, so appending a point does
/// not allocate once the buffer has grown to the line's length.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] _positions = new Vector3[16];
    [NonSerialized]
    private Vector2[] _screen = new Vector2[16];
    [NonSerialized]
    private float[] _widths = new float[16];
    [NonSerialized]
    private Color[] _colors = new Color[16];
    private int _count;

    /// <summary>World positions when true (the default); otherwise positions relative to the object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>Number of positions; growing keeps the old points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            var count = Math.Max(0, value);
            EnsureCapacity(count);
            for (var i = _count; i < count; i++)
            {
                _positions[i] = Vector3.Zero;
            }

            _count = count;
        }
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        _positions[index] = position;
    }

    /// <summary>Copies up to <c>destination.Length</c> positions; returns how many were copied.</summary>
    public int GetPositions(Span<Vector3> destination)
    {
        var n = Math.Min(destination.Length, _count);
        _positions.AsSpan(0, n).CopyTo(destination);
        return n;
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(positions.Length);
        positions.CopyTo(_positions);
        _count = positions.Length;
    }

    /// <summary>Appends one position (a convenience for lines that grow point by point).</summary>
    public void AddPosition(Vector3 position)
    {
        EnsureCapacity(_count + 1);
        _positions[_count++] = position;
    }

    /// <summary>The positions as content sets them (a copy when read).</summary>
    public Vector3[] Points
    {
        get => Positions.ToArray();
        set => SetPositions(value ?? []);
    }

    /// <summary>The positions in use, without copying.</summary>
    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    protected internal override void Render(RenderContext context)
    {
        if (!Visible || _count < 2)
        {
            return;
        }

        var tint = Material?.Color ?? Color.White;
        var matrix = Transform.LocalToWorldMatrix;
        var last = Math.Max(1, _count - 1);
        for (var i = 0; i < _count; i++)
        {
            var world = UseWorldSpace ? _positions[i] : Vector3.Transform(_positions[i], matrix);
            var t = (float)i / last;
            _screen[i] = context.ToScreen(world);
            _widths[i] = Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier * context.PixelsPerUnitAt(world);
            _colors[i] = Color.Lerp(StartColor, EndColor, t) * tint;
        }

        context.DrawList.DrawPolyline(_screen.AsSpan(0, _count), _widths.AsSpan(0, _count), _colors.AsSpan(0, _count), Loop, 4, 4);
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _positions.Length)
        {
            return;
        }

        var size = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _screen, size);
        Array.Resize(ref _widths, size);
        Array.Resize(ref _colors, size);
    }
}
