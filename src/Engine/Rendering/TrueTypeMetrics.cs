using System.Buffers.Binary;

namespace Fletch.Engine.Rendering;

/// <summary>
/// Horizontal glyph advances read from a TrueType file (tables head, hhea, hmtx and a format 4 cmap), so headless
/// layout measures text like the window does. Sizes are pixel heights from ascender to descender, as raylib (stb
/// truetype) scales fonts, so advances are given per pixel of font size rather than per em.
/// </summary>
public sealed class TrueTypeMetrics
{
    private const int CachedCharacters = 0x250;

    private readonly byte[] _data;
    private readonly int _cmapSubtable;
    private readonly int _hmtx;
    private readonly int _numberOfHMetrics;
    private readonly float _unitsPerEm;
    private readonly float _unitsPerPixelOfSize;
    private readonly float[] _cache = new float[CachedCharacters];

    private TrueTypeMetrics(byte[] data, int cmapSubtable, int hmtx, int numberOfHMetrics, float unitsPerEm, float lineHeightUnits)
    {
        _data = data;
        _cmapSubtable = cmapSubtable;
        _hmtx = hmtx;
        _numberOfHMetrics = numberOfHMetrics;
        _unitsPerEm = unitsPerEm;
        _unitsPerPixelOfSize = lineHeightUnits > 0f ? lineHeightUnits : unitsPerEm;
        Array.Fill(_cache, -1f);
    }

    /// <summary>Reads the file; null when it is missing or not a TrueType font this reader understands.</summary>
    public static TrueTypeMetrics? TryLoad(string path)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            return Parse(data);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    public static TrueTypeMetrics? Parse(byte[] data)
    {
        if (data.Length < 12)
        {
            return null;
        }

        var tableCount = U16(data, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (var i = 0; i < tableCount; i++)
        {
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
            switch (tag)
            {
                case "head": head = offset; break;
                case "hhea": hhea = offset; break;
                case "hmtx": hmtx = offset; break;
                case "cmap": cmap = offset; break;
            }
        }

        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
        {
            return null;
        }

        var unitsPerEm = U16(data, head + 18);
        var numberOfHMetrics = U16(data, hhea + 34);
        var ascender = (short)U16(data, hhea + 4);
        var descender = (short)U16(data, hhea + 6);
        var subtable = -1;
        var encodingCount = U16(data, cmap + 2);
        for (var i = 0; i < encodingCount; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = U16(data, record);
            var encoding = U16(data, record + 2);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            if (U16(data, offset) == 4 && (platform == 0 || (platform == 3 && encoding == 1)))
            {
                subtable = offset;
                break;
            }
        }

        return subtable < 0 || unitsPerEm == 0 || numberOfHMetrics == 0 ? null : new TrueTypeMetrics(data, subtable, hmtx, numberOfHMetrics, unitsPerEm, ascender - descender);
    }

    /// <summary>Advance width of a character in ems.</summary>
    public float AdvanceEm(char c) => Advance(c) * _unitsPerPixelOfSize / _unitsPerEm;

    /// <summary>Advance width of a character per pixel of font size (font size = ascender to descender).</summary>
    public float Advance(char c)
    {
        // The window draws no-break spaces as plain spaces (raylib gives other blank glyphs no advance).
        if (c is '\u00A0' or '\u202F')
        {
            c = ' ';
        }

        if (c < CachedCharacters)
        {
            var cached = _cache[c];
            if (cached >= 0f)
            {
                return cached;
            }

            return _cache[c] = Compute(c);
        }

        return Compute(c);
    }

    private float Compute(char c)
    {
        var glyph = GlyphIndex(c);
        var metric = Math.Min(glyph, _numberOfHMetrics - 1);
        return U16(_data, _hmtx + (metric * 4)) / _unitsPerPixelOfSize;
    }

    private int GlyphIndex(char c)
    {
        var table = _cmapSubtable;
        var segCount = U16(_data, table + 6) / 2;
        var endCodes = table + 14;
        var startCodes = endCodes + (segCount * 2) + 2;
        var idDeltas = startCodes + (segCount * 2);
        var idRangeOffsets = idDeltas + (segCount * 2);
        for (var i = 0; i < segCount; i++)
        {
            if (U16(_data, endCodes + (i * 2)) < c)
            {
                continue;
            }

            var start = U16(_data, startCodes + (i * 2));
            if (start > c)
            {
                return 0;
            }

            var delta = U16(_data, idDeltas + (i * 2));
            var rangeOffsetPosition = idRangeOffsets + (i * 2);
            var rangeOffset = U16(_data, rangeOffsetPosition);
            if (rangeOffset == 0)
            {
                return (c + delta) & 0xFFFF;
            }

            var glyph = U16(_data, rangeOffsetPosition + rangeOffset + ((c - start) * 2));
            return glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
        }

        return 0;
    }

    private static int U16(byte[] data, int offset) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset));
}
