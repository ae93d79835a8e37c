/*
 * Picks the cached font size nearest the requested one, encodes the text into a reused buffer and
 * returns only the width raylib measures.
 */
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>Measures with the fonts the window draws with (MeasureTextEx), so layout matches the pixels.</summary>
public sealed class RaylibTextMeasurer : ITextMeasurer
{
    private readonly RaylibFontCache _fonts;
    private readonly Utf8Buffer _buffer = new();

    public RaylibTextMeasurer(RaylibFontCache fonts)
    {
        _fonts = fonts;
    }

    public unsafe float MeasureWidth(Font font, ReadOnlySpan<char> text, float fontSize, float spacing)
    {
        // Empty text returns before the font lookup, which on first use of a font loads it from
        // disk.
        if (text.IsEmpty)
        {
            return 0f;
        }

        var rlFont = _fonts.Get(font, fontSize);
        var bytes = _buffer.Encode(text);
        fixed (byte* data = bytes)
        {
            return Raylib_cs.Raylib.MeasureTextEx(rlFont, (sbyte*)data, fontSize, spacing).X;
        }
    }
}
