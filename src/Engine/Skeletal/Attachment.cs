using System.Numerics;

using Fletch.Engine.Rendering;

namespace Fletch.Engine.Skeletal;

/// <summary>
/// What a slot shows: a vector shape in its bone's local space (x along the bone), with a colour and optionally a
/// sprite id that renderers able to draw sprites use instead of the shape's fill.
/// </summary>
/// <remarks>
/// The shape never changes, so its outline, bounds and triangles are worked out once, on first use. A bone's pose is
/// an affine map, which keeps a triangulation valid, so renderers only move the outline's points each frame.
/// </remarks>
public abstract class Attachment
{
    private Vector2[]? _outline;
    private int[]? _triangles;
    private Vector2 _min;
    private Vector2 _max;

    protected Attachment(string name) => Name = name;

    public string Name { get; }

    public Color Color { get; init; } = Color.White;

    /// <summary>Optional vector sprite to draw in the shape's bounds.</summary>
    public string? SpriteId { get; init; }

    /// <summary>The shape's outline (bone-local, counter-clockwise), made once.</summary>
    public ReadOnlySpan<Vector2> Outline => _outline ?? BuildShape();

    /// <summary>Index triples into <see cref="Outline"/> that fill the shape, made once.</summary>
    public ReadOnlySpan<int> Triangles
    {
        get
        {
            if (_triangles is null)
            {
                BuildShape();
            }

            return _triangles;
        }
    }

    /// <summary>Smallest corner of the outline's bounds (bone-local).</summary>
    public Vector2 BoundsMin
    {
        get
        {
            _ = Outline;
            return _min;
        }
    }

    /// <summary>Largest corner of the outline's bounds (bone-local).</summary>
    public Vector2 BoundsMax
    {
        get
        {
            _ = Outline;
            return _max;
        }
    }

    /// <summary>Writes the shape's outline (bone-local, counter-clockwise) into <paramref name="points"/>.</summary>
    public abstract void AppendOutline(List<Vector2> points);

    private Vector2[] BuildShape()
    {
        var points = new List<Vector2>();
        AppendOutline(points);
        var outline = points.ToArray();
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var point in outline)
        {
            min = Vector2.Min(min, point);
            max = Vector2.Max(max, point);
        }

        var triangles = new List<int>();
        Triangulator.TriangulateAny(outline, triangles);
        _min = min;
        _max = max;
        _triangles = [.. triangles];
        _outline = outline;
        return outline;
    }
}
