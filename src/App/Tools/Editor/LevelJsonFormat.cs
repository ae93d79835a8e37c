using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Fletch.Tools.Editor;

/// <summary>
/// Reads content JSON into a mutable tree and writes it back in one stable layout, so that a saved level diffs well:
/// two-space indents, LF line ends and a final newline; members in the order they stand in the tree; arrays of
/// plain values on one line (<c>[1.5, -2, 0]</c>); objects of plain values up to 100 characters on one line
/// (<c>{"asset": "sprites/levels/crate"}</c>); everything else one member or element per line. Numbers read from a
/// file keep their written form, numbers set by the editor are written with at most four decimals.
/// </summary>
internal static class LevelJsonFormat
{
    /// <summary>Objects of plain values up to this many characters stay on one line.</summary>
    private const int InlineObjectLength = 100;

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    private static readonly JsonSerializerOptions s_stringOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Parses content JSON (comments and trailing commas allowed); throws <see cref="JsonException"/> on bad text.</summary>
    public static JsonNode Parse(string text) =>
        JsonNode.Parse(text, documentOptions: s_documentOptions) ?? throw new JsonException("the file holds no JSON value");

    /// <summary>Parses a JSON object; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static JsonObject ParseObject(string text) =>
        Parse(text) as JsonObject ?? throw new JsonException("the file does not hold a JSON object");

    /// <summary>The canonical text of a tree, ending in a newline.</summary>
    public static string Write(JsonNode? node)
    {
        var builder = new StringBuilder(16 * 1024);
        WriteValue(builder, node, 0);
        builder.Append('\n');
        return builder.ToString();
    }

    /// <summary>A number as the editor writes it: rounded to four decimals, no exponent, no negative zero.</summary>
    public static JsonValue Number(double value)
    {
        double rounded = Math.Round(value, 4, MidpointRounding.AwayFromZero);
        if (rounded == 0d)
        {
            rounded = 0d;
        }

        return JsonValue.Create(rounded);
    }

    private static void WriteValue(StringBuilder builder, JsonNode? node, int depth)
    {
        switch (node)
        {
            case JsonObject obj:
                WriteObject(builder, obj, depth);
                break;
            case JsonArray array:
                WriteArray(builder, array, depth);
                break;
            default:
                WriteScalar(builder, node);
                break;
        }
    }

    private static void WriteObject(StringBuilder builder, JsonObject obj, int depth)
    {
        if (obj.Count == 0)
        {
            builder.Append("{}");
            return;
        }

        if (InlineObject(obj) is { } inline)
        {
            builder.Append(inline);
            return;
        }

        builder.Append('{');
        var first = true;
        foreach (var (key, value) in obj)
        {
            builder.Append(first ? "\n" : ",\n");
            first = false;
            Indent(builder, depth + 1);
            WriteString(builder, key);
            builder.Append(": ");
            WriteValue(builder, value, depth + 1);
        }

        builder.Append('\n');
        Indent(builder, depth);
        builder.Append('}');
    }

    private static void WriteArray(StringBuilder builder, JsonArray array, int depth)
    {
        if (array.Count == 0)
        {
            builder.Append("[]");
            return;
        }

        if (array.All(IsPlain))
        {
            builder.Append('[');
            for (var i = 0; i < array.Count; i++)
            {
                if (i > 0)
                {
                    builder.Append(", ");
                }

                WriteScalar(builder, array[i]);
            }

            builder.Append(']');
            return;
        }

        builder.Append('[');
        for (var i = 0; i < array.Count; i++)
        {
            builder.Append(i == 0 ? "\n" : ",\n");
            Indent(builder, depth + 1);
            WriteValue(builder, array[i], depth + 1);
        }

        builder.Append('\n');
        Indent(builder, depth);
        builder.Append(']');
    }

    private static string? InlineObject(JsonObject obj)
    {
        var builder = new StringBuilder("{");
        var first = true;
        foreach (var (key, value) in obj)
        {
            if (!IsPlain(value))
            {
                return null;
            }

            if (!first)
            {
                builder.Append(", ");
            }

            first = false;
            WriteString(builder, key);
            builder.Append(": ");
            WriteScalar(builder, value);
        }

        builder.Append('}');
        return builder.Length <= InlineObjectLength ? builder.ToString() : null;
    }

    private static bool IsPlain(JsonNode? node) => node is null or JsonValue;

    private static void WriteScalar(StringBuilder builder, JsonNode? node)
    {
        if (node is null)
        {
            builder.Append("null");
            return;
        }

        var value = (JsonValue)node;
        if (value.TryGetValue(out JsonElement element))
        {
            // A value read from a file keeps the form it was written in (0.0 stays 0.0).
            if (element.ValueKind == JsonValueKind.String)
            {
                WriteString(builder, element.GetString()!);
            }
            else
            {
                builder.Append(element.GetRawText());
            }

            return;
        }

        switch (value.GetValueKind())
        {
            case JsonValueKind.String:
                WriteString(builder, value.GetValue<string>());
                break;
            case JsonValueKind.True:
                builder.Append("true");
                break;
            case JsonValueKind.False:
                builder.Append("false");
                break;
            case JsonValueKind.Number:
                builder.Append(FormatNumber(double.Parse(value.ToJsonString(), CultureInfo.InvariantCulture)));
                break;
            default:
                builder.Append("null");
                break;
        }
    }

    private static string FormatNumber(double number)
    {
        double rounded = Math.Round(number, 4, MidpointRounding.AwayFromZero);
        return rounded == 0d ? "0" : rounded.ToString("0.####", CultureInfo.InvariantCulture);
    }

    private static void WriteString(StringBuilder builder, string text) =>
        builder.Append(JsonSerializer.Serialize(text, s_stringOptions));

    private static void Indent(StringBuilder builder, int depth) => builder.Append(' ', depth * 2);
}
