namespace Fletch.Testing.LevelFixtures;

/// <summary>
/// A content folder for fixtures: the shipped content's folders linked (the levels folder per bucket, the data
/// folder copied so a test may change the game data), with room for extra files. Disposing removes the links first,
/// so the delete never walks into the shipped content.
/// </summary>
internal sealed class ScratchContent : IDisposable
{
    public ScratchContent(string source)
    {
        Root = Path.Combine(Path.GetTempPath(), "fletch-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        foreach (string folder in Directory.EnumerateDirectories(source))
        {
            string name = Path.GetFileName(folder);
            if (name == "data")
            {
                CopyFolder(folder, Path.Combine(Root, name));
            }
            else if (name != "levels")
            {
                Directory.CreateSymbolicLink(Path.Combine(Root, name), folder);
            }
        }

        foreach (string file in Directory.EnumerateFiles(source))
        {
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
        }

        foreach (string folder in Directory.EnumerateDirectories(Path.Combine(source, "levels")))
        {
            Directory.CreateSymbolicLink(Path.Combine(Root, "levels", Path.GetFileName(folder)), folder);
        }
    }

    public string Root { get; }

    /// <summary>Writes a file below the folder (creating its folders); the path must not be a linked folder's.</summary>
    public void Write(string relativePath, string text)
    {
        string path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>Writes a level template ("levels/fixtures/name") and returns its id.</summary>
    public string WriteLevel(string id, FixtureLevel level)
    {
        Write(id + ".json", level.ToJson());
        return id;
    }

    public void Dispose()
    {
        try
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(Root).Concat(Directory.EnumerateFileSystemEntries(Path.Combine(Root, "levels"))))
            {
                if (new FileInfo(entry).LinkTarget is not null)
                {
                    Directory.Delete(entry);
                }
            }

            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
