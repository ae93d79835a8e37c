using System.Text;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>A reusable zero-terminated UTF-8 buffer, so text calls into raylib do not allocate per frame.</summary>
internal sealed class Utf8Buffer
{
    private byte[] _bytes = new byte[256];
    private char[] _chars = new char[128];

    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        // Raylib gives blank glyphs other than the plain space no advance, so no-break spaces (French digit groups,
        // the space before "!") would vanish; lines are already broken, so a plain space draws them the same.
        if (text.IndexOfAny('\u00A0', '\u202F') >= 0)
        {
            if (text.Length > _chars.Length)
            {
                _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
            }

            Span<char> plain = _chars.AsSpan(0, text.Length);
            text.CopyTo(plain);
            plain.Replace('\u00A0', ' ');
            plain.Replace('\u202F', ' ');
            text = plain;
        }

        var written = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
        return _bytes;
    }
}
