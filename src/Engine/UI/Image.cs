/*
 * Turns an image component into textured triangles on the canvas draw list. Populate is the entry
 * point: it takes the final colour and the rect's four screen corners, swaps the sprite for one
 * suited to its size on screen, then hands over to one of three builders by Type. The builders
 * work in coordinates from 0 to 1 across the rect and map them to the screen through Bilinear, so
 * rotation and scale reach them through the corners. Simple and filled images share AspectBox for
 * letterboxing, while sliced ones fill the whole rect.
 */
using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// Shows a sprite in its rect: simple (stretched, optionally keeping the aspect), sliced (9-slice by the sprite's
/// border) or filled (a part by fill method, origin and amount). Without a sprite it is a plain colour rectangle.
/// </summary>
public class Image : Graphic
{
    /// <summary>
    /// Stays within 0 to 1 through the property setter, and FillGeometry.Build clamps the amount
    /// again before using it.
    /// </summary>
    [SerializeField]
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>
    /// Has no effect on sliced drawing with a border, since only AspectBox reads it.
    /// </summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Whether a sliced image draws its middle part.</summary>
    public bool FillCenter { get; set; } = true;

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts; meaning per method (see <see cref="UI.FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Scales sliced borders down (&gt; 1) or up (&lt; 1).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Sizes the rect to the sprite's pixel size at the canvas's reference pixels per unit.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        // Canvas units per sprite pixel, with 100 as the reference when no canvas is above. At a
        // reference of 100, a 64-pixel sprite at 50 pixels per unit gets 2 units per pixel and so
        // 128 units.
        var unitsPerPixel = (Canvas?.ReferencePixelsPerUnit ?? 100f) / Sprite.PixelsPerUnit;
        var size = Sprite.Rect.Size * unitsPerPixel;
        // Both anchors must meet in one point, so that the size delta is the full size and not an
        // addition to a stretched parent span.
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = size;
    }

    protected internal override void Populate(UIDrawContext context)
    {
        var color = ColorFor(context);
        if (color.A <= 0f)
        {
            return;
        }

        Span<Vector2> corners = stackalloc Vector2[4];
        GetScreenCorners(context, corners);
        var sprite = Sprite;
        var screenHeight = Vector2.Distance(corners[0], corners[1]);
        if (sprite is not null)
        {
            var unitsPerSpritePixel = context.Canvas.ReferencePixelsPerUnit / sprite.PixelsPerUnit / MathF.Max(0.01f, PixelsPerUnitMultiplier);
            var rectHeight = MathF.Max(1e-3f, RectTransform.Rect.Height);
            var screenPerCanvasUnit = screenHeight / rectHeight;
            // Screen pixels per sprite pixel, used to choose the raster. Sliced borders keep their
            // own scale whatever the rect's size, so it comes from canvas units; other types
            // stretch, so a 100-pixel sprite drawn 200 pixels high gives 2.
            var scale = Type == ImageType.Sliced ? screenPerCanvasUnit * unitsPerSpritePixel : screenHeight / MathF.Max(1f, sprite.Rect.Height);
            sprite = sprite.ForDisplayScale(scale);
        }

        switch (Type)
        {
            // The border is read from the assigned sprite, not from the raster chosen above. A
            // sliced image with no sprite or a zero border falls to the default case and is drawn
            // as one quad.
            case ImageType.Sliced when sprite is not null && Sprite!.Border != Vector4.Zero:
                PopulateSliced(context, corners, sprite, color);
                break;
            case ImageType.Filled:
                PopulateFilled(context, corners, sprite, color);
                break;
            default:
                PopulateSimple(context, corners, sprite, color);
                break;
        }
    }

    private void PopulateSimple(UIDrawContext context, ReadOnlySpan<Vector2> corners, Sprite? sprite, Color color)
    {
        var (min, max) = AspectBox(sprite);
        var uv = sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        context.DrawList.DrawQuad(
            sprite?.Texture,
            Bilinear(corners, min),
            Bilinear(corners, new Vector2(min.X, max.Y)),
            Bilinear(corners, max),
            Bilinear(corners, new Vector2(max.X, min.Y)),
            uv,
            color);
    }

    private void PopulateFilled(UIDrawContext context, ReadOnlySpan<Vector2> corners, Sprite? sprite, Color color)
    {
        Span<Vector2> polygon = stackalloc Vector2[FillGeometry.MaxPoints];
        var count = FillGeometry.Build(FillMethod, FillOrigin, FillAmount, FillClockwise, polygon);
        if (count < 3)
        {
            return;
        }

        var (min, max) = AspectBox(sprite);
        var uv = sprite?.Uv ?? new Rect(0f, 0f, 1f, 1f);
        // A fan of n points makes n - 2 triangles, so eight points need at most 18 vertices.
        Span<DrawVertex> vertices = stackalloc DrawVertex[(FillGeometry.MaxPoints - 2) * 3];
        var written = 0;
        for (var i = 1; i < count - 1; i++)
        {
            vertices[written++] = FillVertex(corners, min, max, uv, color, polygon[0]);
            vertices[written++] = FillVertex(corners, min, max, uv, color, polygon[i]);
            vertices[written++] = FillVertex(corners, min, max, uv, color, polygon[i + 1]);
        }

        context.DrawList.AddTriangles(vertices[..written], sprite?.Texture);
    }

    private static DrawVertex FillVertex(ReadOnlySpan<Vector2> corners, Vector2 min, Vector2 max, Rect uv, Color color, Vector2 normalized)
    {
        // The same normalized point places the vertex and picks the texture coordinate, so a
        // partial fill cuts the picture off instead of squeezing it.
        var placed = min + ((max - min) * normalized);
        return new DrawVertex(Bilinear(corners, placed), uv.Min + (uv.Size * normalized), color);
    }

    private void PopulateSliced(UIDrawContext context, ReadOnlySpan<Vector2> corners, Sprite sprite, Color color)
    {
        var rect = RectTransform.Rect;
        var width = MathF.Max(1e-3f, rect.Width);
        var height = MathF.Max(1e-3f, rect.Height);

        // Borders in canvas units from the original sprite, shrunk together when the rect is smaller than both.
        // The raster shown may have another resolution; border fractions of the sprite rect do not depend on it.
        var source = Sprite ?? sprite;
        var unitsPerPixel = context.Canvas.ReferencePixelsPerUnit / source.PixelsPerUnit / MathF.Max(0.01f, PixelsPerUnitMultiplier);
        var border = source.Border;
        var left = border.X * unitsPerPixel;
        var bottom = border.Y * unitsPerPixel;
        var right = border.Z * unitsPerPixel;
        var top = border.W * unitsPerPixel;
        // Left and right shrink by one factor so their proportion holds. Borders of 20 and 20 in a
        // width of 30 become 15 and 15, which leaves the middle column empty.
        if (left + right > width)
        {
            var shrink = width / (left + right);
            left *= shrink;
            right *= shrink;
        }

        if (bottom + top > height)
        {
            var shrink = height / (bottom + top);
            bottom *= shrink;
            top *= shrink;
        }

        Span<float> xs = [0f, left / width, 1f - (right / width), 1f];
        Span<float> ys = [0f, bottom / height, 1f - (top / height), 1f];
        var uv = sprite.Uv;
        var texture = sprite.Texture;
        var sourceWidth = MathF.Max(1f, source.Rect.Width);
        var sourceHeight = MathF.Max(1f, source.Rect.Height);
        // Texture borders use the unshrunk pixel widths, so a squeezed corner still shows its
        // whole picture. A 16-pixel border on a 64-pixel sprite takes a quarter of the uv width.
        Span<float> us = [uv.XMin, uv.XMin + (uv.Width * border.X / sourceWidth), uv.XMax - (uv.Width * border.Z / sourceWidth), uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + (uv.Height * border.Y / sourceHeight), uv.YMax - (uv.Height * border.W / sourceHeight), uv.YMax];

        Span<DrawVertex> vertices = stackalloc DrawVertex[9 * 6];
        var written = 0;
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                if (row == 1 && column == 1 && !FillCenter)
                {
                    continue;
                }

                // A zero border or a fully shrunk middle gives a cell without area, which is left
                // out.
                if (xs[column + 1] - xs[column] <= 1e-5f || ys[row + 1] - ys[row] <= 1e-5f)
                {
                    continue;
                }

                var p0 = new DrawVertex(Bilinear(corners, new Vector2(xs[column], ys[row])), new Vector2(us[column], vs[row]), color);
                var p1 = new DrawVertex(Bilinear(corners, new Vector2(xs[column], ys[row + 1])), new Vector2(us[column], vs[row + 1]), color);
                var p2 = new DrawVertex(Bilinear(corners, new Vector2(xs[column + 1], ys[row + 1])), new Vector2(us[column + 1], vs[row + 1]), color);
                var p3 = new DrawVertex(Bilinear(corners, new Vector2(xs[column + 1], ys[row])), new Vector2(us[column + 1], vs[row]), color);
                vertices[written++] = p0;
                vertices[written++] = p1;
                vertices[written++] = p2;
                vertices[written++] = p0;
                vertices[written++] = p2;
                vertices[written++] = p3;
            }
        }

        context.DrawList.AddTriangles(vertices[..written], texture);
    }

    /// <summary>The normalized part of the rect the sprite occupies (all of it unless the aspect is preserved).</summary>
    private (Vector2 Min, Vector2 Max) AspectBox(Sprite? sprite)
    {
        if (!PreserveAspect || sprite is null || sprite.Rect.Height <= 0f)
        {
            return (Vector2.Zero, Vector2.One);
        }

        var rect = RectTransform.Rect;
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return (Vector2.Zero, Vector2.One);
        }

        var spriteAspect = sprite.Rect.Width / sprite.Rect.Height;
        var rectAspect = rect.Width / rect.Height;
        if (spriteAspect > rectAspect)
        {
            // The sprite is wider in shape than the rect, so it spans the full width and is
            // centred vertically. A 200 by 100 sprite in a square rect gives h = 0.5 and a box
            // from 0.25 to 0.75.
            var h = rectAspect / spriteAspect;
            return (new Vector2(0f, (1f - h) * 0.5f), new Vector2(1f, (1f + h) * 0.5f));
        }

        // Narrower sprites span the full height and are centred sideways; equal aspects give w =
        // 1, the whole rect.
        var w = spriteAspect / rectAspect;
        return (new Vector2((1f - w) * 0.5f, 0f), new Vector2((1f + w) * 0.5f, 1f));
    }
}
