/*
 * Maps a Vector2 to and from a JSON array of two numbers, leaving the tokens to JsonFloatArray and
 * checking only the count it returns.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Assets.Scripts.Game;

/// <summary>2-vectors in data files: [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> values = stackalloc float[2];
        // Any count but 2 throws, so a lone number cannot pass as a vector.
        return JsonFloatArray.Read(ref reader, values, "2-vector") == 2
            ? new Vector2(values[0], values[1])
            : throw new JsonException("a 2-vector needs 2 numbers");
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        JsonFloatArray.Write(writer, [value.X, value.Y]);
}
