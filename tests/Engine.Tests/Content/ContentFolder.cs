using Fletch.Engine.Hosting;

namespace Fletch.Engine.Tests.Content;

/// <summary>A temporary content folder, a fresh runtime reading from it, and the log lines written meanwhile.</summary>
internal sealed class ContentFolder : HeadlessRig
{
    public ContentFolder()
        : base("content")
    {
        Root = Temp.File("content");
        Directory.CreateDirectory(Root);
        StartRuntime(new EngineOptions { ContentDirectory = Root, DataDirectory = DataFolder });
        TemplateJournal.Lines.Clear();
    }

    public string Root { get; }

    public void Write(string relativePath, string text) => WriteFile(Path.Combine("content", relativePath), text);
}
