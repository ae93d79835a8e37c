/*
 * Turns a shape list into RGBA bytes by way of a float colour buffer that the shapes share. For
 * each shape, the fill and then the stroke fill one reused contour list, and Paint blends that
 * list over what is already there, so strokes cover fills and later shapes cover earlier ones.
 * Contours are in raster pixels with y up; the rows are flipped only when the buffer is rounded to
 * bytes. Winding direction carries meaning throughout: equal directions merge overlapping pieces,
 * opposite ones cut holes.
 */
using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Rasterises vector sprite shapes on the CPU: each shape becomes contours (fills, outline rings, stroke pieces),
/// which are scan-converted with the non-zero rule on four sub-scanlines per pixel with exact horizontal coverage,
/// then composited in order (straight alpha). Output rows run top to bottom, as textures store them.
/// </summary>
public static class VectorRasterizer
{
    /// <summary>
    /// Limit for each side, which bounds the float colour buffer at 2048 x 2048 x 4 entries.
    /// </summary>
    public const int MaxSize = 2048;
    private const int SubScanlines = 4;

    /// <summary>Pixel size of a raster of <paramref name="data"/> at <paramref name="scale"/>.</summary>
    public static (int Width, int Height) SizeAt(VectorSpriteData data, float scale) =>
        (Math.Clamp((int)MathF.Ceiling(data.size.X * scale - 1e-3f), 1, MaxSize), Math.Clamp((int)MathF.Ceiling(data.size.Y * scale - 1e-3f), 1, MaxSize));

    public static byte[] Rasterize(VectorSpriteData data, float scale)
    {
        // The small subtraction in SizeAt keeps float noise from adding a pixel: 100.0005 still
        // gives 100. An empty size gives 1, so the buffers here are never empty.
        var (width, height) = SizeAt(data, scale);
        var color = new float[width * height * 4];
        // Scratch space shared by the Paint calls; each call clears the part of a row it is about
        // to use.
        var coverage = new float[width * height];
        var contours = new List<Vector2[]>();
        foreach (var shape in data.shapes)
        {
            if (shape is null)
            {
                continue;
            }

            contours.Clear();
            AddFill(shape, scale, contours);
            // A gradient replaces the fill colour, so it is painted even when the fill is fully
            // transparent.
            if (contours.Count > 0 && (shape.gradient is not null || shape.fill.A > 0f))
            {
                Paint(contours, width, height, coverage, color, shape.gradient, shape.fill, scale);
            }

            // The fill contours must go first, or they would be painted again in the stroke
            // colour.
            contours.Clear();
            AddStroke(shape, scale, contours);
            var strokeColor = shape.type == VectorShapeType.Path ? shape.color : shape.outline;
            if (contours.Count > 0 && strokeColor.A > 0f)
            {
                Paint(contours, width, height, coverage, color, null, strokeColor, scale);
            }
        }

        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Row y (y up) is image row height - 1 - y.
            var source = y * width * 4;
            var target = (height - 1 - y) * width * 4;
            for (var i = 0; i < width * 4; i++)
            {
                // Adding 0.5 before the cast rounds to nearest: 0.5 becomes 127.5, then 128.
                pixels[target + i] = (byte)Math.Clamp((int)((color[source + i] * 255f) + 0.5f), 0, 255);
            }
        }

        return pixels;
    }

    /// <summary>
    /// Paths and polygons with fewer than three points add nothing, which the caller detects by the
    /// empty list.
    /// </summary>
    private static void AddFill(VectorShapeData shape, float scale, List<Vector2[]> contours)
    {
        switch (shape.type)
        {
            case VectorShapeType.Rect:
                contours.Add(RoundedRect(Scale(shape.rect, scale), 0f));
                break;
            case VectorShapeType.RoundedRect:
                contours.Add(RoundedRect(Scale(shape.rect, scale), shape.radius * scale));
                break;
            case VectorShapeType.Circle:
                contours.Add(Ellipse(shape.center * scale, new Vector2(shape.radius * scale)));
                break;
            case VectorShapeType.Ellipse:
                contours.Add(Ellipse(shape.center * scale, shape.radii * scale));
                break;
            case VectorShapeType.Polygon when shape.points.Count >= 3:
                contours.Add([.. shape.points.Select(p => p * scale)]);
                break;
        }
    }

    private static void AddStroke(VectorShapeData shape, float scale, List<Vector2[]> contours)
    {
        // Strokes are centred on the edge, so half the width lies on either side of it.
        var half = (shape.type == VectorShapeType.Path ? shape.width : shape.outlineWidth) * scale * 0.5f;
        if (half <= 0f)
        {
            return;
        }

        switch (shape.type)
        {
            case VectorShapeType.Rect:
            case VectorShapeType.RoundedRect:
                var rect = Scale(shape.rect, scale);
                var radius = shape.type == VectorShapeType.Rect ? 0f : MathF.Min(shape.radius * scale, MathF.Min(rect.Width, rect.Height) * 0.5f);
                // Square corners stay square, while round ones stay concentric. A 100 by 20
                // rectangle with radius 30 is held to 10, so a half width of 2 gives 12 outside
                // and 8 inside.
                contours.Add(RoundedRect(Grow(rect, half), radius > 0f ? radius + half : 0f));
                var inner = Grow(rect, -half);
                if (inner.Width > 0f && inner.Height > 0f)
                {
                    // The reversed inner contour brings the winding back to zero, leaving a hole.
                    // This needs RoundedRect to return the same direction for square and rounded
                    // corners. When the stroke reaches the middle there is no inner contour and
                    // the shape is solid.
                    contours.Add(Reversed(RoundedRect(inner, MathF.Max(0f, radius - half))));
                }

                break;
            case VectorShapeType.Circle:
            case VectorShapeType.Ellipse:
                var radii = shape.type == VectorShapeType.Circle ? new Vector2(shape.radius * scale) : shape.radii * scale;
                var center = shape.center * scale;
                contours.Add(Ellipse(center, radii + new Vector2(half)));
                // Radii no larger than the half width leave no hole, and subtracting would make
                // them zero or negative.
                if (radii.X > half && radii.Y > half)
                {
                    contours.Add(Reversed(Ellipse(center, radii - new Vector2(half))));
                }

                break;
            case VectorShapeType.Polygon:
                StrokePolyline(shape.points, scale, half, closed: true, contours);
                break;
            case VectorShapeType.Path:
                StrokePolyline(shape.points, scale, half, shape.closed, contours);
                break;
        }
    }

    /// <summary>A stroke as the union of segment quads and round joins (all counter-clockwise for the non-zero rule).</summary>
    private static void StrokePolyline(List<Vector2> points, float scale, float half, bool closed, List<Vector2[]> contours)
    {
        if (points.Count < 2)
        {
            return;
        }

        var count = points.Count;
        // A closed line has one more segment, which the modulo below leads from the last point
        // back to the first.
        var segments = closed ? count : count - 1;
        for (var i = 0; i < segments; i++)
        {
            var a = points[i] * scale;
            var b = points[(i + 1) % count] * scale;
            var d = b - a;
            var length = d.Length();
            // Skipped because the division by length below would be unstable; the discs added
            // later still cover the spot.
            if (length < 1e-4f)
            {
                continue;
            }

            // Perpendicular to the segment and half a stroke long. From (0, 0) to (10, 0) with
            // half 2 it is (0, 2), giving a quad from y -2 to 2.
            var n = new Vector2(-d.Y, d.X) / length * half;
            // Pieces overlap at the joints, so one wound the other way would cancel its neighbour
            // there and leave a gap.
            contours.Add(CounterClockwise([a - n, b - n, b + n, a + n]));
        }

        // The end points get discs too, which gives open lines round caps.
        for (var i = 0; i < count; i++)
        {
            contours.Add(Ellipse(points[i] * scale, new Vector2(half)));
        }
    }

    /// <summary>
    /// Scan-converts the contours together as one area, then blends it into the colour buffer once,
    /// so overlapping pieces of a translucent stroke do not darken each other. A gradient takes
    /// precedence over the solid colour.
    /// </summary>
    private static void Paint(List<Vector2[]> contours, int width, int height, float[] coverage, float[] color, VectorGradientData? gradient, Color solid, float scale)
    {
        // Bounding box of the contours, clipped to the raster.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var contour in contours)
        {
            foreach (var p in contour)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }

        var x0 = Math.Clamp((int)MathF.Floor(min.X), 0, width);
        var x1 = Math.Clamp((int)MathF.Ceiling(max.X), 0, width);
        var y0 = Math.Clamp((int)MathF.Floor(min.Y), 0, height);
        var y1 = Math.Clamp((int)MathF.Ceiling(max.Y), 0, height);
        if (x0 >= x1 || y0 >= y1)
        {
            return;
        }

        var crossings = new List<(float X, int Winding)>();
        for (var y = y0; y < y1; y++)
        {
            Array.Clear(coverage, (y * width) + x0, x1 - x0);
            for (var s = 0; s < SubScanlines; s++)
            {
                // Samples lie at 0.125, 0.375, 0.625 and 0.875 of the pixel row, so none falls on
                // a row boundary.
                var sampleY = y + ((s + 0.5f) / SubScanlines);
                crossings.Clear();
                foreach (var contour in contours)
                {
                    // Index j trails i and starts at the last point, so the closing edge is
                    // included without repeating the first point.
                    for (int i = 0, j = contour.Length - 1; i < contour.Length; j = i++)
                    {
                        var a = contour[j];
                        var b = contour[i];
                        // One end is inclusive and the other strict, so a vertex exactly on the
                        // sample line is not counted twice when the outline passes through it.
                        // Horizontal edges never match, which keeps the division below from being
                        // by zero.
                        if ((a.Y <= sampleY && b.Y > sampleY) || (b.Y <= sampleY && a.Y > sampleY))
                        {
                            var t = (sampleY - a.Y) / (b.Y - a.Y);
                            crossings.Add((a.X + ((b.X - a.X) * t), b.Y > a.Y ? 1 : -1));
                        }
                    }
                }

                if (crossings.Count < 2)
                {
                    continue;
                }

                // The winding sum only makes sense from left to right.
                crossings.Sort(static (p, q) => p.X.CompareTo(q.X));
                var winding = 0;
                var spanStart = 0f;
                foreach (var (x, w) in crossings)
                {
                    var before = winding;
                    winding += w;
                    // A span opens when the sum leaves zero and closes when it returns. Crossings
                    // at 2, 5, 8, 11 with windings -1, -1, 1, 1 give one span from 2 to 11; with
                    // -1, 1, -1, 1 they give 2 to 5 and 8 to 11, as in a ring.
                    if (before == 0 && winding != 0)
                    {
                        spanStart = x;
                    }
                    else if (before != 0 && winding == 0)
                    {
                        AddSpan(coverage, y * width, width, spanStart, x);
                    }
                }
            }

            for (var x = x0; x < x1; x++)
            {
                var c = coverage[(y * width) + x];
                if (c <= 0f)
                {
                    continue;
                }

                // Gradients are defined in sprite pixels, so the pixel centre is scaled back:
                // column 9 at scale 2 samples x 4.75.
                var paint = gradient is null ? solid : gradient.Evaluate(new Vector2(x + 0.5f, y + 0.5f) / scale);
                var alpha = Math.Min(1f, c) * paint.A;
                var index = ((y * width) + x) * 4;
                var destinationAlpha = color[index + 3];
                // Source-over blending. Paint of alpha 0.5 over alpha 0.5 gives 0.75, and since
                // colours are stored unmultiplied, the sums below are divided by it: the new
                // colour weighs 0.5 / 0.75, the old 0.25 / 0.75.
                var outAlpha = alpha + (destinationAlpha * (1f - alpha));
                if (outAlpha <= 0f)
                {
                    continue;
                }

                var keep = destinationAlpha * (1f - alpha);
                color[index] = ((paint.R * alpha) + (color[index] * keep)) / outAlpha;
                color[index + 1] = ((paint.G * alpha) + (color[index + 1] * keep)) / outAlpha;
                color[index + 2] = ((paint.B * alpha) + (color[index + 2] * keep)) / outAlpha;
                color[index + 3] = outAlpha;
            }
        }
    }

    /// <summary>
    /// Adds one sub-scanline's share to each pixel touched; row is the index of the row's first
    /// pixel, not its number. From 2.25 to 4.5, pixels 2, 3 and 4 gain 0.1875, 0.25 and 0.125.
    /// </summary>
    private static void AddSpan(float[] coverage, int row, int width, float from, float to)
    {
        from = Math.Clamp(from, 0f, width);
        to = Math.Clamp(to, 0f, width);
        if (to <= from)
        {
            return;
        }

        const float weight = 1f / SubScanlines;
        var first = (int)from;
        var last = (int)to;
        if (first == last)
        {
            coverage[row + first] += (to - from) * weight;
            return;
        }

        coverage[row + first] += (first + 1 - from) * weight;
        for (var x = first + 1; x < last; x++)
        {
            coverage[row + x] += weight;
        }

        // A span ending at the right edge has last equal to width, which would index the next row
        // or run past the array.
        if (last < width)
        {
            coverage[row + last] += (to - last) * weight;
        }
    }

    private static Rect Scale(Rect rect, float scale) => new(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale);

    private static Rect Grow(Rect rect, float amount) => new(rect.X - amount, rect.Y - amount, rect.Width + (2f * amount), rect.Height + (2f * amount));

    private static Vector2[] RoundedRect(Rect rect, float radius)
    {
        // Larger radii would make opposite corners overlap.
        radius = MathF.Min(radius, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (radius <= 0.01f)
        {
            return [rect.Min, new Vector2(rect.XMax, rect.YMin), rect.Max, new Vector2(rect.XMin, rect.YMax)];
        }

        var points = new List<Vector2>();
        DrawList.AppendRoundedRectOutline(points, rect, radius);
        return [.. points];
    }

    private static Vector2[] Ellipse(Vector2 center, Vector2 radii)
    {
        // About 0.8 points per pixel of the larger radius: 50 gives 40, while 5 would give 4 and
        // is raised to 12.
        var segments = Math.Clamp((int)MathF.Ceiling(MathF.Max(radii.X, radii.Y) * 0.8f), 12, 256);
        var points = new Vector2[segments];
        for (var i = 0; i < segments; i++)
        {
            // Rising angles run counter-clockwise with y up, matching the stroke quads that these
            // discs are merged with.
            var angle = MathF.Tau * i / segments;
            points[i] = center + new Vector2(MathF.Cos(angle) * radii.X, MathF.Sin(angle) * radii.Y);
        }

        return points;
    }

    /// <summary>
    /// Reverses in place and returns the same array, so pass only an array that nothing else relies
    /// on.
    /// </summary>
    private static Vector2[] Reversed(Vector2[] points)
    {
        Array.Reverse(points);
        return points;
    }

    private static Vector2[] CounterClockwise(Vector2[] points) => Triangulator.SignedArea(points) < 0f ? Reversed(points) : points;
}
