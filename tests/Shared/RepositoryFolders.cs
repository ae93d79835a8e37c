namespace Fletch.Testing;

/// <summary>
/// The repository's folders for tests that read the real content: found by walking up from the test binaries
/// (which build below the repository) to the folder holding the solution file.
/// </summary>
internal static class RepositoryFolders
{
    private static readonly Lazy<string> s_root = new(FindRoot);

    /// <summary>The folder holding Fletch.slnx.</summary>
    public static string Root => s_root.Value;

    /// <summary>The game's content folder.</summary>
    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "Fletch.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository (Fletch.slnx) was not found above the test binaries");
    }
}
