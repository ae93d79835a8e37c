/*
 * Lets JSON data files hold colours as hex text or as number arrays, while writing only the text
 * form.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>Colours in data files: "#RRGGBB", "#RRGGBBAA" or an array of 3 or 4 floats in [0, 1].</summary>
internal sealed class ColorJsonConverter : JsonConverter<Color>
{
    /// <summary>
    /// Text goes to the hex parser and any other token to the float array reader. Unparsable text
    /// throws with the text quoted, instead of falling back to a default colour.
    /// </summary>
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.String)
        {
            string? text = reader.GetString();
            return Color.TryParseHex(text, out Color color) ? color : throw new JsonException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        Span<float> channels = stackalloc float[4];
        int count = JsonFloatArray.Read(ref reader, channels, "colour");
        // Three numbers leave alpha to the Color constructor; four set it explicitly.
        return count switch
        {
            3 => new Color(channels[0], channels[1], channels[2]),
            4 => new Color(channels[0], channels[1], channels[2], channels[3]),
            _ => throw new JsonException("a colour array needs 3 or 4 numbers"),
        };
    }

    /// <summary>
    /// A colour read from an array is therefore saved as text.
    /// </summary>
    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToHex());
}
