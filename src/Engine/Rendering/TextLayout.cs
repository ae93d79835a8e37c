using System.Numerics;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Breaks a text into lines (at line breaks and, with a width limit, between words) and places them in a box.
/// A component keeps one layout and rebuilds it only when its inputs change, so steady frames allocate nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> _lines = [];

    // Line strings made for the current text, by position: a layout at another size or width (best fit tries
    // several) reuses the pieces it made before instead of cutting them again.
    private readonly List<(int Start, int Length, string Text)> _pieces = [];
    private string? _piecesOf;
    private string? _text;
    private Font? _font;
    private float _fontSize;
    private float _spacing;
    private float _maxWidth;
    private ITextMeasurer? _measurer;

    public IReadOnlyList<TextLine> Lines => _lines;

    public float FontSize => _fontSize;

    /// <summary>Widest line in pixels.</summary>
    public float Width { get; private set; }

    /// <summary>Total height for a line spacing factor (1 = the font size per line).</summary>
    public float HeightFor(float lineSpacing) => _lines.Count == 0 ? 0f : _fontSize * (1f + ((_lines.Count - 1) * lineSpacing));

    /// <summary>Lays the text out again unless nothing changed since the last call.</summary>
    public void Update(string text, Font font, float fontSize, float spacing, float maxWidth, ITextMeasurer measurer)
    {
        if (ReferenceEquals(text, _text) && ReferenceEquals(font, _font) && fontSize == _fontSize && spacing == _spacing && maxWidth == _maxWidth && ReferenceEquals(measurer, _measurer))
        {
            return;
        }

        _text = text;
        _font = font;
        _fontSize = fontSize;
        _spacing = spacing;
        _maxWidth = maxWidth;
        _measurer = measurer;
        _lines.Clear();
        Width = 0f;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var end = text.IndexOf('\n', paragraphStart);
            if (end < 0)
            {
                end = text.Length;
            }

            var paragraph = text.AsSpan(paragraphStart, end - paragraphStart).TrimEnd('\r');
            BreakParagraph(text, paragraphStart, paragraph.Length, font, fontSize, spacing, maxWidth, measurer);
            paragraphStart = end + 1;
        }
    }

    /// <summary>Whether every line fits <paramref name="maxWidth"/> (words longer than the width never fit).</summary>
    public bool FitsWidth(float maxWidth) => Width <= maxWidth + 0.5f;

    /// <summary>
    /// Emits the lines into <paramref name="list"/>: the box is in screen pixels (y up); lines are aligned inside it
    /// and the whole block is rotated by <paramref name="rotationDegrees"/> (counter-clockwise) about <paramref name="pivot"/>.
    /// </summary>
    /// <summary>
    /// Emits the lines with an outline: the text drawn in <paramref name="outlineColor"/> at eight offsets of
    /// <paramref name="outlineWidth"/> pixels around its place, then in <paramref name="color"/> on top, so it reads
    /// on any background. A width of 0 (or a transparent outline) emits the plain text.
    /// </summary>
    public void Emit(DrawList list, Font font, Rect box, TextAnchor anchor, Color color, float lineSpacing, float spacing, Vector2 pivot, float rotationDegrees, Color outlineColor, float outlineWidth)
    {
        if (outlineWidth > 0f && outlineColor.A > 0f)
        {
            // Translucent text keeps its outline as translucent, so a fading label fades as one piece.
            var outline = outlineColor with { A = outlineColor.A * color.A };
            var diagonal = outlineWidth * 0.7071f;
            ReadOnlySpan<Vector2> offsets =
            [
                new(outlineWidth, 0f), new(-outlineWidth, 0f), new(0f, outlineWidth), new(0f, -outlineWidth),
                new(diagonal, diagonal), new(-diagonal, diagonal), new(diagonal, -diagonal), new(-diagonal, -diagonal),
            ];
            foreach (var offset in offsets)
            {
                var shifted = new Rect(box.X + offset.X, box.Y + offset.Y, box.Width, box.Height);
                Emit(list, font, shifted, anchor, outline, lineSpacing, spacing, pivot + offset, rotationDegrees);
            }
        }

        Emit(list, font, box, anchor, color, lineSpacing, spacing, pivot, rotationDegrees);
    }

    public void Emit(DrawList list, Font font, Rect box, TextAnchor anchor, Color color, float lineSpacing, float spacing, Vector2 pivot, float rotationDegrees)
    {
        if (_lines.Count == 0 || color.A <= 0f)
        {
            return;
        }

        var lineAdvance = _fontSize * lineSpacing;
        var blockHeight = HeightFor(lineSpacing);
        var top = anchor switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.YMax,
            TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => box.Center.Y + (blockHeight * 0.5f),
            _ => box.YMin + blockHeight,
        };

        var radians = rotationDegrees * MathF.PI / 180f;
        var cos = MathF.Cos(radians);
        var sin = MathF.Sin(radians);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            var x = anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.XMin,
                TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => box.Center.X - (line.Width * 0.5f),
                _ => box.XMax - line.Width,
            };
            var topLeft = new Vector2(x, top - (i * lineAdvance));
            if (rotationDegrees != 0f)
            {
                var d = topLeft - pivot;
                topLeft = pivot + new Vector2((d.X * cos) - (d.Y * sin), (d.X * sin) + (d.Y * cos));
            }

            list.DrawText(line.Text, font, topLeft, _fontSize, color, spacing, -rotationDegrees);
        }
    }

    private void BreakParagraph(string text, int start, int length, Font font, float fontSize, float spacing, float maxWidth, ITextMeasurer measurer)
    {
        var span = text.AsSpan(start, length);
        var fullWidth = measurer.MeasureWidth(font, span, fontSize, spacing);
        if (float.IsInfinity(maxWidth) || fullWidth <= maxWidth || length == 0)
        {
            AddLine(Piece(text, start, length), fullWidth);
            return;
        }

        var lineStart = 0;
        while (lineStart < length)
        {
            // Greedy: extend word by word while the line fits.
            var lineEnd = lineStart;
            var lastFit = -1;
            while (lineEnd <= length)
            {
                var next = span[lineEnd..].IndexOf(' ');
                var wordEnd = next < 0 ? length : lineEnd + next;
                var width = measurer.MeasureWidth(font, span[lineStart..wordEnd], fontSize, spacing);
                if (width > maxWidth && lastFit >= 0)
                {
                    break;
                }

                lastFit = wordEnd;
                if (wordEnd >= length)
                {
                    break;
                }

                lineEnd = wordEnd + 1;
            }

            var piece = span[lineStart..lastFit].TrimEnd(' ');
            AddLine(Piece(text, start + lineStart, piece.Length), measurer.MeasureWidth(font, piece, fontSize, spacing));
            lineStart = lastFit;
            while (lineStart < length && span[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    /// <summary>The part of <paramref name="text"/> as a string: the text itself when it is all of it, else cut once.</summary>
    private string Piece(string text, int start, int length)
    {
        if (start == 0 && length == text.Length)
        {
            return text;
        }

        if (!ReferenceEquals(text, _piecesOf))
        {
            _pieces.Clear();
            _piecesOf = text;
        }

        for (var i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i].Start == start && _pieces[i].Length == length)
            {
                return _pieces[i].Text;
            }
        }

        var piece = text.Substring(start, length);
        _pieces.Add((start, length, piece));
        return piece;
    }

    private void AddLine(string text, float width)
    {
        _lines.Add(new TextLine(text, width));
        Width = MathF.Max(Width, width);
    }
}
