using System.Diagnostics.CodeAnalysis;
using System.Formats.Nrbf;

namespace TesselHelpers;

/// <summary>
/// Decodes MS-NRBF payloads with System.Formats.Nrbf inside fixed bounds. The decoder itself has no size limits, so
/// the whole payload is read into memory only up to <see cref="MaxPayloadBytes"/>; everything the decoder allocates is
/// then bounded by that size. Every failure of a damaged payload is turned into an error text.
/// </summary>
public static class NrbfPayloadReader
{
    /// <summary>Largest payload accepted. A player record is a few kilobytes; anything this large is not one.</summary>
    public const int MaxPayloadBytes = 1 << 20;

    /// <summary>Reads and decodes a payload whose root is a class record. Bytes after the message end are ignored.</summary>
    public static bool TryDecodeClassRecord(
        Stream stream,
        [NotNullWhen(true)] out ClassRecord? root,
        [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        root = null;
        byte[]? payload = ReadBounded(stream, MaxPayloadBytes, out error);
        return payload is not null && TryDecodeClassRecord(payload, out root, out error);
    }

    public static bool TryDecodeClassRecord(
        byte[] payload,
        [NotNullWhen(true)] out ClassRecord? root,
        [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(payload);
        root = null;
        if (payload.Length > MaxPayloadBytes)
        {
            error = $"payload of {payload.Length} bytes exceeds the limit of {MaxPayloadBytes} bytes";
            return false;
        }

        if (!NrbfDecoder.StartsWithPayloadHeader(payload))
        {
            error = payload.Length == 0 ? "empty payload" : "not an NRBF payload (no serialisation header)";
            return false;
        }

        try
        {
            using var memory = new MemoryStream(payload, writable: false);
            SerializationRecord record = NrbfDecoder.Decode(memory, new PayloadOptions(), leaveOpen: true);
            if (record is not ClassRecord classRecord)
            {
                error = $"the root object is a {record.RecordType} record, not a class";
                return false;
            }

            root = classRecord;
            error = null;
            return true;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // The decoder reports damaged input through many exception types (serialisation, end of stream, key not
            // found, invalid operation or cast, not supported, decoder fallback, I/O); all mean the same here.
            error = $"damaged payload: {exception.GetType().Name}: {exception.Message}";
            return false;
        }
    }

    /// <summary>Reads a whole stream into memory, refusing streams longer than <paramref name="maxBytes"/>.</summary>
    public static byte[]? ReadBounded(Stream stream, int maxBytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(stream);
        long known = stream.CanSeek ? stream.Length - stream.Position : -1;
        if (known > maxBytes)
        {
            error = $"payload of {known} bytes exceeds the limit of {maxBytes} bytes";
            return null;
        }

        // A file of known size is read straight into an array of that size; one that keeps going is read on in steps.
        byte[] buffer = new byte[known >= 0 ? known : Math.Min(maxBytes, 8192)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                int next = stream.ReadByte();
                if (next < 0)
                {
                    break;
                }

                if (filled >= maxBytes)
                {
                    error = $"payload exceeds the limit of {maxBytes} bytes";
                    return null;
                }

                Array.Resize(ref buffer, (int)Math.Min(maxBytes, Math.Max(8192L, 2L * buffer.Length)));
                buffer[filled++] = (byte)next;
                continue;
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        error = null;
        return filled == buffer.Length ? buffer : buffer[..filled];
    }
}
