namespace Fletch.Engine.Content;

/// <summary>One problem found in a content file: where (file and JSON path) and what.</summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    public override string ToString() =>
        string.IsNullOrEmpty(JsonPath) ? $"{File}: {Message}" : $"{File}: {JsonPath}: {Message}";
}
