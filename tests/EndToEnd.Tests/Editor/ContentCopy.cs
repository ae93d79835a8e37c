/*
 * Lets a test save through the editor and compare the result with the shipped file of the same id:
 * PathOf points into the copy, ShippedPathOf at the source. Saved files must be read before
 * Dispose.
 */
using Fletch.Testing;

namespace Fletch.EndToEnd.Tests.Editor;

/// <summary>A scratch copy of the shipped content folder, for editor runs that save into it; removed afterwards.</summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly TempFolder _folder = new("editor");

    public ContentCopy()
    {
        Content = _folder.File("content");
        Copy(RepositoryFolders.Content, Content);
    }

    public string Root => _folder.Path;

    public string Content { get; }

    /// <summary>
    /// An id such as "levels/normal/level_003" becomes levels/normal/level_003.json under Content.
    /// </summary>
    public string PathOf(string id) => Path.Combine(Content, id.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public static string ShippedPathOf(string id) => Path.Combine(RepositoryFolders.Content, id.Replace('/', Path.DirectorySeparatorChar) + ".json");

    public void Dispose() => _folder.Dispose();

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            // File.Copy without overwrite throws if the target exists, so the destination must
            // start empty.
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var folder in Directory.EnumerateDirectories(from))
        {
            Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
        }
    }
}
