using System.Numerics;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.UI;

/// <summary>
/// A text label in its rect: font size in canvas units, colour, alignment, wrapping, line spacing and best fit
/// (the largest size between the minimum and maximum at which the text fits the rect).
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextLayout _layout = new();
    [SerializeField]
    private string _text = string.Empty;
    private BestFitKey _lastFit;

    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    /// <summary>Null uses the default font of <see cref="FontStyle"/>.</summary>
    public Font? Font { get; set; }

    public FontStyle FontStyle { get; set; }

    public int FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines between words to fit the rect's width.</summary>
    public bool Wrap { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>Extra space between characters in canvas units.</summary>
    public float CharacterSpacing { get; set; }

    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>Colour of the outline drawn around the letters (see <see cref="OutlineWidth"/>).</summary>
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Outline thickness in canvas units; 0 draws no outline.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The size used in the last layout, in canvas units (differs from <see cref="FontSize"/> with best fit).</summary>
    public float AppliedFontSize { get; private set; }

    /// <summary>The laid-out lines (in screen pixels) from the last draw or <see cref="UpdateLayout"/>.</summary>
    public IReadOnlyList<TextLine> Lines => _layout.Lines;

    public Font EffectiveFont => Font ?? (FontStyle == FontStyle.Bold ? Font.DefaultBold : Font.Default);

    /// <summary>Width the text wants on one line per paragraph, in canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var measurer = RenderSystem.Current.TextMeasurer;
            var layout = new TextLayout();
            layout.Update(_text, EffectiveFont, FontSize, CharacterSpacing, float.PositiveInfinity, measurer);
            return layout.Width;
        }
    }

    /// <summary>Height of the laid-out text in canvas units.</summary>
    public float PreferredHeight
    {
        get
        {
            var scale = PixelScale();
            UpdateLayout();
            return _layout.HeightFor(LineSpacing) / scale;
        }
    }

    /// <summary>Lays the text out for the current rect and scale (drawing does this too).</summary>
    public void UpdateLayout()
    {
        var scale = PixelScale();
        var rect = RectTransform.Rect;
        var measurer = RenderSystem.Current.TextMeasurer;
        var font = EffectiveFont;
        var maxWidth = Wrap ? MathF.Max(1f, rect.Width * scale) : float.PositiveInfinity;
        var spacing = CharacterSpacing * scale;
        if (!ResizeTextForBestFit)
        {
            AppliedFontSize = FontSize;
            _layout.Update(_text, font, FontSize * scale, spacing, maxWidth, measurer);
            return;
        }

        var key = new BestFitKey(_text, font, rect.Size, scale, ResizeTextMinSize, ResizeTextMaxSize, LineSpacing, Wrap, spacing, measurer);
        if (key == _lastFit)
        {
            _layout.Update(_text, font, AppliedFontSize * scale, spacing, maxWidth, measurer);
            return;
        }

        // Largest size that fits, by bisection (a handful of layouts, only when something changed).
        _lastFit = key;
        var maxSize = Math.Max(ResizeTextMinSize, ResizeTextMaxSize);
        var minSize = Math.Min(ResizeTextMinSize, ResizeTextMaxSize);
        var lo = minSize;
        var hi = maxSize;
        if (Fits(maxSize))
        {
            lo = maxSize;
        }
        else
        {
            while (hi - lo > 1)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
        }

        AppliedFontSize = lo;
        _layout.Update(_text, font, lo * scale, spacing, maxWidth, measurer);

        bool Fits(int size)
        {
            _layout.Update(_text, font, size * scale, spacing, maxWidth, measurer);
            return _layout.FitsWidth(rect.Width * scale) && _layout.HeightFor(LineSpacing) <= (rect.Height * scale) + 0.5f;
        }
    }

    protected internal override void Populate(UIDrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }

        var color = ColorFor(context);
        if (color.A <= 0f)
        {
            return;
        }

        UpdateLayout();

        // Lay out in the unrotated box around the pivot, then turn the lines with the rect.
        var rect = RectTransform.Rect;
        var scale = PixelScale();
        var pivot = context.ToScreen(Transform.Position);
        var box = new Rect(pivot.X + (rect.X * scale), pivot.Y + (rect.Y * scale), rect.Width * scale, rect.Height * scale);
        var rotation = Transform.EulerAngles.Z;
        _layout.Emit(context.DrawList, EffectiveFont, box, Alignment, color, LineSpacing, CharacterSpacing * scale, pivot, rotation, OutlineColor, OutlineWidth * scale);
    }

    /// <summary>Screen pixels per canvas unit of this label.</summary>
    private float PixelScale()
    {
        var canvas = Canvas;
        var lossy = MathF.Abs(Transform.LossyScale.Y);
        if (canvas is null || canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay)
        {
            return MathF.Max(1e-4f, lossy);
        }

        Span<Vector3> world = stackalloc Vector3[4];
        RectTransform.GetWorldCorners(world);
        var height = Vector2.Distance(canvas.WorldToScreen(world[0]), canvas.WorldToScreen(world[1]));
        return MathF.Max(1e-4f, height / MathF.Max(1e-3f, RectTransform.Rect.Height));
    }

    private readonly record struct BestFitKey(string Text, Font Font, Vector2 Size, float Scale, int Min, int Max, float LineSpacing, bool Wrap, float Spacing, ITextMeasurer Measurer);
}
