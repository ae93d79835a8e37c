/*
 * Converts between JSON number arrays and float spans, with the caller's span length as the upper
 * limit when reading.
 */
using System.Text.Json;

namespace Assets.Scripts.Game;

/// <summary>Reads a short JSON array of numbers (vectors, colours) into a span.</summary>
internal static class JsonFloatArray
{
    /// <summary>
    /// Starts on the opening bracket and returns on the closing one. A shorter array is accepted:
    /// the result counts the values read, and the rest of the span stays untouched.
    /// </summary>
    public static int Read(ref Utf8JsonReader reader, scoped Span<float> values, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException($"a {what} must be an array of numbers");
        }

        int count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Checked before storing: with a span of 3, a fourth number throws.
            if (reader.TokenType != JsonTokenType.Number || count == values.Length)
            {
                throw new JsonException($"a {what} must be an array of at most {values.Length} numbers");
            }

            values[count++] = reader.GetSingle();
        }

        return count;
    }

    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (float value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }
}
