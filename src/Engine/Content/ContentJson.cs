/*
 * Turns JSON text into a document, or into one report and a null result when the syntax is wrong.
 */
using System.Text.Json;

namespace Fletch.Engine.Content;

/// <summary>JSON parsing for content files: comments and trailing commas allowed, syntax errors reported with their line.</summary>
internal static class ContentJson
{
    public static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    public static JsonDocument? Parse(string json, ContentReporter reporter)
    {
        try
        {
            return JsonDocument.Parse(json, Options);
        }
        catch (JsonException exception)
        {
            var where = exception.LineNumber is { } line ? $"line {line + 1}, column {(exception.BytePositionInLine ?? 0) + 1}" : string.Empty;
            reporter.Report(where, $"invalid JSON: {FirstSentence(exception.Message)}");
            return null;
        }
    }

    /// <summary>
    /// Cuts the position that System.Text.Json appends to its messages, since the report already
    /// carries it in its path.
    /// </summary>
    private static string FirstSentence(string message)
    {
        var end = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (end > 0 ? message[..end] : message).TrimEnd('.', ' ');
    }
}
