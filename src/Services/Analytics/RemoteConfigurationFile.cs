using System.Text.Json;

namespace Fletch.Services.Analytics;

/// <summary>
/// Reads the JSON file that plays the remote configuration server: one object whose members are the remote keys.
/// Every value is answered as text: strings as they are, numbers as written, true/false, and nested objects or
/// arrays as their JSON text; null members are left out.
/// </summary>
internal static class RemoteConfigurationFile
{
    public const long MaxFileBytes = 1 << 20;

    public static bool TryParse(string json, Dictionary<string, string> values, out string error)
    {
        values.Clear();
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
            });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the remote configuration must be a JSON object";
                return false;
            }

            foreach (var member in document.RootElement.EnumerateObject())
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.String:
                        values[member.Name] = member.Value.GetString()!;
                        break;
                    case JsonValueKind.Null:
                        break;
                    default:
                        values[member.Name] = member.Value.GetRawText();
                        break;
                }
            }

            error = "";
            return true;
        }
        catch (JsonException e)
        {
            values.Clear();
            error = "malformed JSON (" + e.Message + ")";
            return false;
        }
    }
}
