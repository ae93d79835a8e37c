using System.Numerics;
using System.Runtime.InteropServices;

using Fletch.Engine.Rendering;

namespace Fletch.Engine.Ropes;

/// <summary>
/// Draws a chain of rope links as one smooth line, and splits it at a link: the links after the cut move, with
/// their own line, under another parent. A link whose renderer is hidden or disabled (cut) also breaks the line there.
/// </summary>
public sealed class RopeLine2D : Renderer
{
    private const int SamplesPerSegment = 4;

    private readonly List<Transform> _links = [];
    private readonly List<Vector3> _points = [];
    private readonly List<Vector2> _screen = [];

    /// <summary>Where the line starts before the first link (an anchor), or null.</summary>
    public Transform? StartPoint { get; set; }

    /// <summary>Where the line ends after the last link (an anchor or the load), or null.</summary>
    public Transform? EndPoint { get; set; }

    /// <summary>Offset of the end point in <see cref="EndPoint"/>'s local space.</summary>
    public Vector3 EndOffset { get; set; }

    /// <summary>Line width in world units.</summary>
    public float Width { get; set; } = 0.08f;

    public Color Color { get; set; } = new(0.55f, 0.4f, 0.25f);

    /// <summary>The links in order from the start.</summary>
    public IReadOnlyList<Transform> Links => _links;

    public void SetLinks(IEnumerable<Transform> links)
    {
        _links.Clear();
        _links.AddRange(links);
    }

    /// <summary>
    /// Splits the line at the link named <paramref name="linkName"/>: links after it move under
    /// <paramref name="brokenParent"/> (or stay where they are when null) into a new chunk with its own line, which
    /// is returned. The cut link itself stays with this line. Returns null when no such link is in this line.
    /// </summary>
    public RopeLine2D? Split(string linkName, bool newMaterialPerChunk, Transform? brokenParent)
    {
        var index = _links.FindIndex(l => l.SceneObject.Name == linkName);
        if (index < 0)
        {
            return null;
        }

        var chunkObject = new SceneObject(SceneObject.Name + "_chunk") { Layer = SceneObject.Layer };
        chunkObject.Transform.SetParent(brokenParent ?? Transform.Parent, false);
        var chunk = chunkObject.AddComponent<RopeLine2D>();
        chunk.Width = Width;
        chunk.Color = Color;
        chunk.SortingLayerName = SortingLayerName;
        chunk.SortingOrder = SortingOrder;
        chunk.Material = Material is null ? null : newMaterialPerChunk ? new Material(Material) : Material;
        chunk.EndPoint = EndPoint;
        chunk.EndOffset = EndOffset;

        var moved = _links.GetRange(index + 1, _links.Count - index - 1);
        foreach (var link in moved)
        {
            link.SetParent(chunkObject.Transform, true);
        }

        chunk.SetLinks(moved);
        _links.RemoveRange(index + 1, moved.Count);
        EndPoint = null;
        return chunk;
    }

    protected internal override void Render(RenderContext context)
    {
        if (!Visible)
        {
            return;
        }

        var color = Color * (Material?.Color ?? Color.White);
        _points.Clear();
        if (StartPoint is { IsDestroyed: false } start)
        {
            _points.Add(start.Position);
        }

        foreach (var link in _links)
        {
            if (link.IsDestroyed || !link.SceneObject.ActiveInHierarchy || link.GetComponent<Renderer>() is { Visible: false } or { Enabled: false })
            {
                // A cut or missing link breaks the line here.
                Flush(context, color);
                continue;
            }

            _points.Add(link.Position);
        }

        if (EndPoint is { IsDestroyed: false } end)
        {
            _points.Add(end.TransformPoint(EndOffset));
        }

        Flush(context, color);
    }

    private void Flush(RenderContext context, Color color)
    {
        if (_points.Count >= 2)
        {
            _screen.Clear();
            for (var i = 0; i + 1 < _points.Count; i++)
            {
                var p0 = _points[Math.Max(0, i - 1)];
                var p1 = _points[i];
                var p2 = _points[i + 1];
                var p3 = _points[Math.Min(_points.Count - 1, i + 2)];
                for (var s = 0; s < SamplesPerSegment; s++)
                {
                    _screen.Add(context.ToScreen(CatmullRom(p0, p1, p2, p3, s / (float)SamplesPerSegment)));
                }
            }

            _screen.Add(context.ToScreen(_points[^1]));
            var width = MathF.Max(1f, Width * context.PixelsPerUnitAt(_points[0]));
            context.DrawList.DrawPolyline(CollectionsMarshal.AsSpan(_screen), width, color, closed: false, round: true);
        }

        _points.Clear();
    }

    /// <summary>The smooth curve through p1 and p2 with p0 and p3 as neighbours.</summary>
    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + ((-p0 + (3f * p1) - (3f * p2) + p3) * t3));
    }
}
