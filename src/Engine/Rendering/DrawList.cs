using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// The frame's drawing as a flat list of commands in screen pixels (origin bottom-left, y up), built by the render
/// system at the end of the frame and drawn by the backend in order. Shapes are tessellated here into triangles, so
/// a backend only needs triangles, text, scissors and render targets. Buffers are reused between frames.
/// </summary>
public sealed class DrawList
{
    private const float MinSegmentPixels = 4f;

    private readonly List<string> _texts = [];
    private readonly List<Rect> _scissors = [];
    private readonly List<int> _triangleScratch = [];
    private readonly List<int> _indexScratch = [];
    private readonly List<Vector2> _pointScratch = [];
    private DrawCommand[] _commands = new DrawCommand[256];
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _indices = new int[4096];
    private int _commandCount;
    private int _vertexCount;
    private int _indexCount;
    private int _renderTargetDepth;

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    public ReadOnlySpan<DrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The object id stamped on commands added from now on (see <see cref="DrawCommand.SourceId"/>).</summary>
    public int CurrentSourceId { get; set; }

    /// <summary>Additive blending for commands added from now on.</summary>
    public bool Additive { get; set; }

    /// <summary>The clip rectangle in effect, or null when nothing clips.</summary>
    public Rect? CurrentScissor => _scissors.Count > 0 ? _scissors[^1] : null;

    public ReadOnlySpan<DrawVertex> GetVertices(in DrawCommand command) => _vertices.AsSpan(command.VertexStart, command.VertexCount);

    /// <summary>The triangle corners of an indexed command, as indices into <see cref="GetVertices"/> (empty when not indexed).</summary>
    public ReadOnlySpan<int> GetIndices(in DrawCommand command) => _indices.AsSpan(command.IndexStart, command.IndexCount);

    public string GetText(in DrawCommand command) => _texts[command.TextIndex];

    /// <summary>Empties the list for a new frame of the given screen size.</summary>
    public void Reset(int screenWidth, int screenHeight)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _texts.Clear();
        _scissors.Clear();
        _renderTargetDepth = 0;
        CurrentSourceId = 0;
        Additive = false;
    }

    public void Clear(Color color) => AddCommand(new DrawCommand { Kind = DrawCommandKind.Clear, Color = color });

    /// <summary>Adds triangles (three vertices each); <paramref name="texture"/> null draws plain colours.</summary>
    public void AddTriangles(ReadOnlySpan<DrawVertex> vertices, Texture? texture = null)
    {
        if (vertices.Length < 3)
        {
            return;
        }

        var start = ReserveVertices(vertices.Length - (vertices.Length % 3));
        vertices[..(vertices.Length - (vertices.Length % 3))].CopyTo(_vertices.AsSpan(start));
        EndTriangles(start, texture);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var start = ReserveVertices(3);
        _vertices[start] = new DrawVertex(a, color);
        _vertices[start + 1] = new DrawVertex(b, color);
        _vertices[start + 2] = new DrawVertex(c, color);
        EndTriangles(start, null);
    }

    public void FillRect(Rect rect, Color color) =>
        FillQuad(rect.Min, new Vector2(rect.XMin, rect.YMax), rect.Max, new Vector2(rect.XMax, rect.YMin), color);

    /// <summary>Fills a quad given by its corners in order (lower-left, upper-left, upper-right, lower-right).</summary>
    public void FillQuad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Color color) =>
        DrawQuad(null, p0, p1, p2, p3, new Rect(0f, 0f, 1f, 1f), color);

    /// <summary>
    /// A textured quad: corners lower-left, upper-left, upper-right, lower-right; <paramref name="uv"/> is the
    /// normalized part of the texture (v = 0 at the bottom of the image).
    /// </summary>
    public void DrawQuad(Texture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect uv, Color tint)
    {
        var start = ReserveVertices(6);
        var v0 = new DrawVertex(p0, uv.Min, tint);
        var v1 = new DrawVertex(p1, new Vector2(uv.XMin, uv.YMax), tint);
        var v2 = new DrawVertex(p2, uv.Max, tint);
        var v3 = new DrawVertex(p3, new Vector2(uv.XMax, uv.YMin), tint);
        _vertices[start] = v0;
        _vertices[start + 1] = v1;
        _vertices[start + 2] = v2;
        _vertices[start + 3] = v0;
        _vertices[start + 4] = v2;
        _vertices[start + 5] = v3;
        EndTriangles(start, texture);
    }

    /// <summary>Fills any simple polygon (convex or concave, either winding).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        if (Triangulator.IsConvex(points))
        {
            var start = ReserveVertices((points.Length - 2) * 3);
            var w = start;
            for (var i = 1; i < points.Length - 1; i++)
            {
                _vertices[w++] = new DrawVertex(points[0], color);
                _vertices[w++] = new DrawVertex(points[i], color);
                _vertices[w++] = new DrawVertex(points[i + 1], color);
            }

            EndTriangles(start, null);
            return;
        }

        _triangleScratch.Clear();
        Triangulator.Triangulate(points, _triangleScratch, _indexScratch);
        if (_triangleScratch.Count == 0)
        {
            return;
        }

        var first = ReserveVertices(_triangleScratch.Count);
        for (var i = 0; i < _triangleScratch.Count; i++)
        {
            _vertices[first + i] = new DrawVertex(points[_triangleScratch[i]], color);
        }

        EndTriangles(first, null);
    }

    /// <summary>
    /// Fills triangles given as corners <paramref name="indices"/> (every three a triangle) into
    /// <paramref name="points"/> (screen pixels), in one colour: one indexed command, each point written once.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> points, ReadOnlySpan<int> indices, Color color)
    {
        var vertices = BeginIndexed(points.Length, indices, out var start);
        if (vertices.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new DrawVertex(points[i], color);
        }

        EndIndexed(start, indices);
    }

    /// <summary>
    /// <see cref="FillTriangles(ReadOnlySpan{Vector2}, ReadOnlySpan{int}, Color)"/> of <paramref name="points"/> moved
    /// by the 2D affine map <paramref name="toScreen"/> (row vectors) on the way in.
    /// </summary>
    public void FillTriangles(ReadOnlySpan<Vector2> points, in Matrix3x2 toScreen, ReadOnlySpan<int> indices, Color color)
    {
        var vertices = BeginIndexed(points.Length, indices, out var start);
        if (vertices.IsEmpty)
        {
            return;
        }

        for (var i = 0; i < vertices.Length; i++)
        {
            vertices[i] = new DrawVertex(Vector2.Transform(points[i], toScreen), color);
        }

        EndIndexed(start, indices);
    }

    /// <summary>Checks the corners and reserves the points of an indexed fill; empty when there is nothing to fill.</summary>
    private Span<DrawVertex> BeginIndexed(int points, ReadOnlySpan<int> indices, out int start)
    {
        start = 0;
        var count = indices.Length - (indices.Length % 3);
        if (count < 3 || points == 0)
        {
            return [];
        }

        if (indices[..count].IndexOfAnyExceptInRange(0, points - 1) is var bad and >= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(indices), indices[bad], $"A triangle corner must be one of the {points} points.");
        }

        start = ReserveVertices(points);
        return _vertices.AsSpan(start, points);
    }

    /// <summary>Adds the corners of the points reserved at <paramref name="start"/> as one indexed command.</summary>
    private void EndIndexed(int start, ReadOnlySpan<int> indices)
    {
        var count = indices.Length - (indices.Length % 3);
        var indexStart = ReserveIndices(count);
        indices[..count].CopyTo(_indices.AsSpan(indexStart, count));
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_commandCount++] = new DrawCommand
        {
            Kind = DrawCommandKind.Triangles,
            VertexStart = start,
            VertexCount = _vertexCount - start,
            IndexStart = indexStart,
            IndexCount = count,
            SourceId = CurrentSourceId,
            Additive = Additive,
        };
    }

    public void FillCircle(Vector2 center, float radius, Color color, int segments = 0) =>
        FillEllipse(center, new Vector2(radius, radius), color, segments);

    public void FillEllipse(Vector2 center, Vector2 radii, Color color, int segments = 0)
    {
        if (radii.X <= 0f || radii.Y <= 0f)
        {
            return;
        }

        segments = segments > 2 ? segments : SegmentsFor(MathF.Max(radii.X, radii.Y), MathF.Tau);
        var start = ReserveVertices(segments * 3);
        var w = start;
        var previous = center + new Vector2(radii.X, 0f);
        for (var i = 1; i <= segments; i++)
        {
            var angle = MathF.Tau * i / segments;
            var point = center + new Vector2(MathF.Cos(angle) * radii.X, MathF.Sin(angle) * radii.Y);
            _vertices[w++] = new DrawVertex(center, color);
            _vertices[w++] = new DrawVertex(previous, color);
            _vertices[w++] = new DrawVertex(point, color);
            previous = point;
        }

        EndTriangles(start, null);
    }

    /// <summary>A filled rectangle with round corners (the radius is clamped to half the shorter side).</summary>
    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0.01f)
        {
            FillRect(rect, color);
            return;
        }

        _pointScratch.Clear();
        AppendRoundedRectOutline(_pointScratch, rect, radius);
        FillPolygon(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pointScratch), color);
    }

    /// <summary>Adds the outline of a rounded rectangle (counter-clockwise) to <paramref name="points"/>.</summary>
    public static void AppendRoundedRectOutline(List<Vector2> points, Rect rect, float radius)
    {
        var segments = Math.Clamp((int)MathF.Ceiling(radius * MathF.PI * 0.5f / MinSegmentPixels), 2, 24);
        Span<Vector2> centers =
        [
            new(rect.XMax - radius, rect.YMin + radius),
            new(rect.XMax - radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMax - radius),
            new(rect.XMin + radius, rect.YMin + radius),
        ];
        for (var corner = 0; corner < 4; corner++)
        {
            var startAngle = (corner - 1) * MathF.PI * 0.5f;
            for (var i = 0; i <= segments; i++)
            {
                var angle = startAngle + (MathF.PI * 0.5f * i / segments);
                points.Add(centers[corner] + new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius));
            }
        }
    }

    public void DrawLine(Vector2 a, Vector2 b, float width, Color color)
    {
        var direction = b - a;
        var length = direction.Length();
        if (length <= 1e-6f || width <= 0f)
        {
            return;
        }

        var normal = new Vector2(-direction.Y, direction.X) / length * (width * 0.5f);
        FillQuad(a - normal, a + normal, b + normal, b - normal, color);
    }

    /// <summary>A polyline of one width and colour.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float width, Color color, bool closed = false, bool round = false)
    {
        Span<float> widths = [width];
        Span<Color> colors = [color];
        DrawPolyline(points, widths, colors, closed, round ? 6 : 0, round ? 6 : 0);
    }

    /// <summary>
    /// A polyline whose width and colour may vary per point (<paramref name="widths"/> and <paramref name="colors"/>
    /// hold one entry per point, or a single entry for all). Corners are mitred, or rounded with
    /// <paramref name="cornerVertices"/> &gt; 0; ends are square, or round with <paramref name="capVertices"/> &gt; 0.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, ReadOnlySpan<float> widths, ReadOnlySpan<Color> colors, bool closed, int capVertices, int cornerVertices)
    {
        var count = points.Length;
        if (count < 2 || widths.Length == 0 || colors.Length == 0)
        {
            return;
        }

        var segmentCount = closed ? count : count - 1;
        var start = ReserveVertices(segmentCount * 6);
        var w = start;
        for (var s = 0; s < segmentCount; s++)
        {
            var i0 = s;
            var i1 = (s + 1) % count;
            var a = points[i0];
            var b = points[i1];
            var wa = widths[Math.Min(i0, widths.Length - 1)] * 0.5f;
            var wb = widths[Math.Min(i1, widths.Length - 1)] * 0.5f;
            var ca = colors[Math.Min(i0, colors.Length - 1)];
            var cb = colors[Math.Min(i1, colors.Length - 1)];
            Vector2 la, ra, lb, rb;
            if (cornerVertices > 0)
            {
                var n = SegmentNormal(a, b);
                la = a + (n * wa);
                ra = a - (n * wa);
                lb = b + (n * wb);
                rb = b - (n * wb);
            }
            else
            {
                la = a + (MiterOffset(points, i0, closed) * wa);
                ra = a - (MiterOffset(points, i0, closed) * wa);
                lb = b + (MiterOffset(points, i1, closed) * wb);
                rb = b - (MiterOffset(points, i1, closed) * wb);
            }

            _vertices[w++] = new DrawVertex(ra, ca);
            _vertices[w++] = new DrawVertex(la, ca);
            _vertices[w++] = new DrawVertex(lb, cb);
            _vertices[w++] = new DrawVertex(ra, ca);
            _vertices[w++] = new DrawVertex(lb, cb);
            _vertices[w++] = new DrawVertex(rb, cb);
        }

        EndTriangles(start, null);

        if (cornerVertices > 0)
        {
            var firstCorner = closed ? 0 : 1;
            var lastCorner = closed ? count - 1 : count - 2;
            for (var i = firstCorner; i <= lastCorner; i++)
            {
                var radius = widths[Math.Min(i, widths.Length - 1)] * 0.5f;
                FillCircle(points[i], radius, colors[Math.Min(i, colors.Length - 1)], Math.Max(8, cornerVertices * 2));
            }
        }

        if (capVertices > 0 && !closed)
        {
            FillCircle(points[0], widths[0] * 0.5f, colors[0], Math.Max(8, capVertices * 2));
            var last = count - 1;
            FillCircle(points[last], widths[Math.Min(last, widths.Length - 1)] * 0.5f, colors[Math.Min(last, colors.Length - 1)], Math.Max(8, capVertices * 2));
        }
    }

    /// <summary>One line of text; <paramref name="topLeft"/> is the corner of its box in screen pixels (y up).</summary>
    public void DrawText(string text, Font? font, Vector2 topLeft, float fontSize, Color color, float spacing = 0f, float rotationDegrees = 0f)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f || color.A <= 0f)
        {
            return;
        }

        _texts.Add(text);
        AddCommand(new DrawCommand
        {
            Kind = DrawCommandKind.Text,
            TextIndex = _texts.Count - 1,
            Position = topLeft,
            FontSize = fontSize,
            Spacing = spacing,
            Rotation = rotationDegrees,
            Color = color,
            Font = font,
        });
    }

    /// <summary>Clips what follows to <paramref name="rect"/> intersected with the current clip.</summary>
    public void PushScissor(Rect rect)
    {
        if (_scissors.Count > 0)
        {
            rect = Intersect(rect, _scissors[^1]);
        }

        _scissors.Add(rect);
        AddCommand(new DrawCommand { Kind = DrawCommandKind.PushScissor, Rect = rect });
    }

    /// <summary>Ends the innermost clip; the command carries the clip to restore (or none when the stack empties).</summary>
    public void PopScissor()
    {
        if (_scissors.Count == 0)
        {
            return;
        }

        _scissors.RemoveAt(_scissors.Count - 1);
        AddCommand(new DrawCommand
        {
            Kind = DrawCommandKind.PopScissor,
            Rect = _scissors.Count > 0 ? _scissors[^1] : default,
            VertexCount = _scissors.Count,
        });
    }

    public void BeginRenderTarget(RenderTexture target, Color? clearColor)
    {
        _renderTargetDepth++;
        AddCommand(new DrawCommand
        {
            Kind = DrawCommandKind.BeginRenderTarget,
            Texture = target,
            Color = clearColor ?? Color.Clear,
            VertexCount = clearColor.HasValue ? 1 : 0,
        });
    }

    public void EndRenderTarget()
    {
        if (_renderTargetDepth == 0)
        {
            return;
        }

        _renderTargetDepth--;
        AddCommand(new DrawCommand { Kind = DrawCommandKind.EndRenderTarget });
    }

    /// <summary>Segment count so that arcs stay smooth at their size on screen.</summary>
    public static int SegmentsFor(float radius, float arc) =>
        Math.Clamp((int)MathF.Ceiling(radius * arc / MinSegmentPixels), 8, 128);

    public static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        return Rect.FromMinMax(min, Vector2.Max(min, max));
    }

    private static Vector2 SegmentNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.Length();
        return length <= 1e-6f ? Vector2.UnitY : new Vector2(-d.Y, d.X) / length;
    }

    /// <summary>Offset direction at a point, scaled so that a unit half-width keeps the segments' width.</summary>
    private static Vector2 MiterOffset(ReadOnlySpan<Vector2> points, int index, bool closed)
    {
        var count = points.Length;
        var hasPrev = closed || index > 0;
        var hasNext = closed || index < count - 1;
        var prev = points[(index + count - 1) % count];
        var next = points[(index + 1) % count];
        var current = points[index];
        if (!hasPrev)
        {
            return SegmentNormal(current, next);
        }

        if (!hasNext)
        {
            return SegmentNormal(prev, current);
        }

        var n0 = SegmentNormal(prev, current);
        var n1 = SegmentNormal(current, next);
        var sum = n0 + n1;
        var length = sum.Length();
        if (length < 1e-4f)
        {
            return n1;
        }

        var miter = sum / length;
        var cos = Vector2.Dot(miter, n1);

        // Very sharp corners would produce long spikes: limit the miter to twice the half width.
        return miter / MathF.Max(cos, 0.5f);
    }

    private int ReserveVertices(int count)
    {
        if (_vertexCount + count > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + count));
        }

        var start = _vertexCount;
        _vertexCount += count;
        return start;
    }

    private int ReserveIndices(int count)
    {
        if (_indexCount + count > _indices.Length)
        {
            Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + count));
        }

        var start = _indexCount;
        _indexCount += count;
        return start;
    }

    private void EndTriangles(int start, Texture? texture)
    {
        var count = _vertexCount - start;
        if (count < 3)
        {
            _vertexCount = start;
            return;
        }

        AddCommand(new DrawCommand
        {
            Kind = DrawCommandKind.Triangles,
            VertexStart = start,
            VertexCount = count,
            Texture = texture,
        });
    }

    private void AddCommand(DrawCommand command)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        _commands[_commandCount++] = command with { SourceId = CurrentSourceId, Additive = Additive };
    }
}
