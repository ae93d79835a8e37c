using Fletch.Engine.Content;

namespace Fletch.Hosting;

/// <summary>
/// One line saying which content folder a run reads, printed when the executable runs from inside a clone of the
/// repository: a build reads the copy made beside it, which does not see edits to the clone's content/ until the
/// next build, so the line names the source folder to pass with --content.
/// </summary>
internal static class ContentFolderNote
{
    /// <summary>The line for a run given <paramref name="configured"/> (--content or null); null outside a clone.</summary>
    public static string? Describe(string? configured)
    {
        string used = ContentLocator.Resolve(configured);
        if (FindClone(AppContext.BaseDirectory) is not { } clone)
        {
            return null;
        }

        string source = Path.Combine(clone, ContentLocator.FolderName);
        return configured is not null || SameFolder(used, source)
            ? $"fletch: content from {used}"
            : $"fletch: content from {used} (the build's copy; --content {source} reads the clone's source folder)";
    }

    private static string? FindClone(string start)
    {
        for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Fletch.slnx")) && Directory.Exists(Path.Combine(folder.FullName, ContentLocator.FolderName)))
            {
                return folder.FullName;
            }
        }

        return null;
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);
}
