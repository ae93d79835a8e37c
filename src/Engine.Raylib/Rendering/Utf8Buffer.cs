using System.Text;

namespace Fletch.Engine.Raylib.Rendering;

/// <summary>A reusable zero-terminated UTF-8 buffer, so text calls into raylib do not allocate per frame.</summary>
internal sealed class Utf8Buffer
{
    private byte[] _bytes = new byte[256];

    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (needed > _bytes.Length)
        {
            _bytes = new byte[Math.Max(needed, _bytes.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _bytes);
        _bytes[written] = 0;
        return _bytes;
    }
}
