namespace Fletch.Engine.Device;

/// <summary>Where the game keeps its persistent files: the given folder, else $XDG_DATA_HOME/fletch, else ~/.local/share/fletch.</summary>
public static class DataFolder
{
    public const string AppFolderName = "fletch";

    public static string Resolve(string? configured) =>
        Resolve(configured, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The resolution itself, with the environment passed in (tests).</summary>
    public static string Resolve(string? configured, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        // The XDG base-directory rules ignore relative values.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
        }

        if (string.IsNullOrEmpty(home))
        {
            // No home at all (a system account): the temporary folder, which a run refuses unless asked for.
            home = Path.GetTempPath();
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// Whether a folder lies in a temporary folder the system empties: the environment's TMPDIR, the process's
    /// temporary folder, /tmp or /var/tmp.
    /// </summary>
    public static bool IsUnderTemporaryFolder(string folder, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var full = Path.GetFullPath(folder);
        var roots = new List<string> { Path.GetTempPath(), "/tmp", "/var/tmp" };
        if (environment("TMPDIR") is { Length: > 0 } tmp && Path.IsPathRooted(tmp))
        {
            roots.Add(tmp);
        }

        foreach (var root in roots)
        {
            var prefix = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (full.StartsWith(prefix, StringComparison.Ordinal) || full + Path.DirectorySeparatorChar == prefix)
            {
                return true;
            }
        }

        return false;
    }
}
