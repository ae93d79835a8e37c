using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Fletch.Services.IO;

/// <summary>
/// A file of JSON lines that records are appended to, one complete line per record. The file and its folder are
/// created on the first record. A failed write is logged and the record is lost; the caller never sees an exception.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "The reused writer only wraps the managed buffer; disposing it would free nothing.")]
public sealed class JsonLinesFile
{
    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        // Keep the text readable ("é", "'" as they are); the JSON stays valid.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        Indented = false,
    };

    private readonly ArrayBufferWriter<byte> m_buffer = new(256);
    private readonly ServiceLog m_log;
    private Utf8JsonWriter? m_writer;

    public JsonLinesFile(string path, ServiceLog log)
    {
        Path = path;
        m_log = log;
    }

    public string Path { get; }

    public int LinesWritten { get; private set; }

    /// <summary>Writes one JSON value (normally an object) produced by <paramref name="write"/> as one line.</summary>
    public bool Append(Action<Utf8JsonWriter> write)
    {
        m_buffer.ResetWrittenCount();
        if (m_writer is null)
        {
            m_writer = new Utf8JsonWriter(m_buffer, s_writerOptions);
        }
        else
        {
            m_writer.Reset(m_buffer);
        }

        write(m_writer);
        m_writer.Flush();
        m_buffer.Write("\n"u8);

        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(m_buffer.WrittenSpan);
            LinesWritten++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            m_log.Error($"Could not append to {Path}: {e.Message}");
            return false;
        }
    }
}
