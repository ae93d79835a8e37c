/*
 * Turns a PNG file into rows of plain pixel bytes, so that tests can read single colours or count
 * them. Read walks the file's chunks, takes the size and channel count from the header, gathers
 * the compressed data and inflates it. Unfilter then undoes the per-row prediction, with Paeth as
 * one of its predictors, and the result goes to the private constructor. The pixels are not
 * changed after that, so RgbAt and ColourCounts can be called in any order.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>An 8-bit grey, RGB or RGBA PNG decoded to pixels (what raylib writes), for looking at screenshots in tests.</summary>
internal sealed class PngImage
{
    private static readonly byte[] s_signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// Rows from the top down with no padding or filter bytes, Channels bytes per pixel: Width *
    /// Height * Channels in all.
    /// </summary>
    private readonly byte[] m_pixels;

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        m_pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>The colour of a pixel as 0xRRGGBB (alpha left out; grey repeats its value).</summary>
    public int RgbAt(int x, int y)
    {
        int offset = ((y * Width) + x) * Channels;
        // Multiplying copies the grey byte into all three places: 0x7F becomes 0x7F7F7F.
        return Channels < 3
            ? m_pixels[offset] * 0x010101
            : (m_pixels[offset] << 16) | (m_pixels[offset + 1] << 8) | m_pixels[offset + 2];
    }

    /// <summary>How many pixels have each colour.</summary>
    public Dictionary<int, int> ColourCounts()
    {
        var counts = new Dictionary<int, int>();
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                int colour = RgbAt(x, y);
                counts[colour] = counts.GetValueOrDefault(colour) + 1;
            }
        }

        return counts;
    }

    public static PngImage Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length < s_signature.Length || !bytes.AsSpan(0, s_signature.Length).SequenceEqual(s_signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum;
        // the length counts the data alone.
        for (var offset = s_signature.Length; offset + 8 <= bytes.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset));
            string kind = Encoding.ASCII.GetString(bytes, offset + 4, 4);
            int data = offset + 8;
            switch (kind)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(data));
                    height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(data + 4));
                    if (bytes[data + 8] != 8 || bytes[data + 12] != 0)
                    {
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNGs are read");
                    }

                    channels = bytes[data + 9] switch
                    {
                        0 => 1,
                        2 => 3,
                        6 => 4,
                        var other => throw new InvalidDataException($"{path}: colour type {other} is not read"),
                    };
                    break;
                // The image data may be split over several IDAT chunks that form one zlib stream,
                // so they are joined before inflating.
                case "IDAT":
                    compressed.Write(bytes, data, length);
                    break;
            }

            offset = data + length + 4;
        }

        // Both stay 0 when no IHDR chunk was met.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path} has no image header");
        }

        // Writing left the position at the end; without the rewind the inflater would read
        // nothing.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        return new PngImage(width, height, channels, Unfilter(raw.ToArray(), width, height, channels, path));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels, string path)
    {
        int stride = width * channels;
        // Each row starts with one filter byte: a 2-pixel RGB row has a stride of 6 but takes 7
        // bytes in raw.
        if (raw.Length < height * (stride + 1))
        {
            throw new InvalidDataException($"{path}: the image data is truncated");
        }

        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                int value = raw[(y * (stride + 1)) + 1 + x];
                // Neighbours are already decoded bytes of the same channel, one whole pixel back
                // or one row up, and count as 0 outside the image. This needs the rows decoded top
                // down and left to right.
                int left = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int upLeft = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"{path}: unknown PNG filter {filter}"),
                };
                // The cast keeps the sum modulo 256, as PNG filtering requires: 250 + 10 gives 4.
                pixels[(y * stride) + x] = (byte)(value + predicted);
            }
        }

        return pixels;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. With 10, 20 and 15, p
        // is 15, the distances are 5, 5 and 0, and c wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
