using System.Text.Json;

namespace Fletch.Engine.Content;

/// <summary>
/// What a loader gets: the asset's id and file, readers for its contents and a way to report problems with a JSON
/// path. Problems are logged with the file path; loaders return null for content they cannot use.
/// </summary>
public sealed class AssetSource
{
    private readonly ContentReporter _reporter;

    internal AssetSource(AssetRegistry registry, string id, string filePath, string displayPath)
    {
        Registry = registry;
        Id = id;
        FilePath = filePath;
        DisplayPath = displayPath;
        _reporter = new ContentReporter(displayPath, registry);
    }

    public AssetRegistry Registry { get; }

    /// <summary>The asset id, a path relative to the content folder without extension ("sprites/arrow").</summary>
    public string Id { get; }

    /// <summary>Full path of the file.</summary>
    public string FilePath { get; }

    /// <summary>The path reports show ("content/sprites/arrow.json").</summary>
    public string DisplayPath { get; }

    public int ProblemCount => _reporter.ProblemCount;

    internal ContentReporter Reporter => _reporter;

    public void Report(string jsonPath, string message) => _reporter.Report(jsonPath, message);

    public string? ReadText()
    {
        try
        {
            return File.ReadAllText(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(string.Empty, $"cannot read: {exception.Message}");
            return null;
        }
    }

    public byte[]? ReadBytes()
    {
        try
        {
            return File.ReadAllBytes(FilePath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Report(string.Empty, $"cannot read: {exception.Message}");
            return null;
        }
    }

    /// <summary>Parses the file as JSON (comments and trailing commas allowed); null after reporting a syntax error.</summary>
    public JsonDocument? ParseJson() => ReadText() is { } text ? ContentJson.Parse(text, _reporter) : null;

    /// <summary>Reads plain data with the engine's content rules (fields by name, asset references, JSON paths in reports).</summary>
    public T? ReadData<T>(JsonElement element, string jsonPath = "$") => ReadData(element, typeof(T), jsonPath) is T value ? value : default;

    public object? ReadData(JsonElement element, Type type, string jsonPath = "$") =>
        new ValueReader(_reporter, Registry, null).Read(element, type, jsonPath)?.Materialize(null);
}
