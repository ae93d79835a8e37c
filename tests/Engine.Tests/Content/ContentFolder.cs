using Fletch.Engine.Diagnostics;
using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Content;

/// <summary>A temporary content folder, a fresh runtime reading from it, and the log lines written meanwhile.</summary>
internal sealed class ContentFolder : IDisposable
{
    private readonly string _parent;

    public ContentFolder()
    {
        _parent = Path.Combine(Path.GetTempPath(), "fletch-content-" + Guid.NewGuid().ToString("N"));
        Root = Path.Combine(_parent, "content");
        Directory.CreateDirectory(Root);
        Runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = Root, DataDirectory = Path.Combine(_parent, "data") });
        Log.Sink = (level, line) => LogLines.Add(line);
        TemplateJournal.Lines.Clear();
    }

    public string Root { get; }

    public EngineRuntime Runtime { get; }

    public List<string> LogLines { get; } = [];

    public void Write(string relativePath, string text)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void Dispose()
    {
        Log.Reset();
        try
        {
            Directory.Delete(_parent, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
