using System.Text.Json;
using Fletch.Engine;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    private static readonly JsonSerializerOptions s_serializerOptions = new() { IncludeFields = true };

    /// <summary>
    /// The public state of <paramref name="obj"/> as bytes (UTF-8 JSON of its public fields and properties).
    /// A data-only format: reading bytes back never runs code named by the bytes.
    /// </summary>
    public static byte[] ObjectToByteArray<T>(T obj) => JsonSerializer.SerializeToUtf8Bytes(obj, s_serializerOptions);

    /// <summary>Rebuilds an object written by <see cref="ObjectToByteArray{T}"/>; malformed bytes are logged and yield the default.</summary>
    public static T? ByteArrayToObject<T>(byte[] arrBytes)
    {
        try
        {
            return JsonSerializer.Deserialize<T>(arrBytes, s_serializerOptions);
        }
        catch (JsonException exception)
        {
            Log.Warning($"ByteArrayToObject: the bytes are no {typeof(T).Name}: {exception.Message}");
            return default;
        }
    }
}
