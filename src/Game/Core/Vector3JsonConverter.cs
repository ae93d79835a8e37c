/*
 * Maps a Vector3 to and from a JSON number array through JsonFloatArray, with the stack buffer in
 * Read holding the three components.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Assets.Scripts.Game;

/// <summary>3-vectors in data files: [x, y, z].</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> values = stackalloc float[3];
        // Position decides the component, in the order Write emits; a count other than 3 throws.
        return JsonFloatArray.Read(ref reader, values, "3-vector") == 3
            ? new Vector3(values[0], values[1], values[2])
            : throw new JsonException("a 3-vector needs 3 numbers");
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        JsonFloatArray.Write(writer, [value.X, value.Y, value.Z]);
}
