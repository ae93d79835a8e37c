namespace Fletch.Engine.Device;

/// <summary>
/// Where the game keeps its persistent files: the given folder, else the system's per-user data folder:
/// $XDG_DATA_HOME/fletch or ~/.local/share/fletch on Linux, %APPDATA%\Fletch on Windows,
/// ~/Library/Application Support/Fletch on macOS. Nothing is ever written beside the executable.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "fletch";

    /// <summary>The folder's name where the system's convention capitalises program names (Windows, macOS).</summary>
    public const string AppDisplayFolderName = "Fletch";

    /// <summary>The convention of the system the game runs on.</summary>
    public static DataFolderConvention CurrentConvention =>
        OperatingSystem.IsWindows() ? DataFolderConvention.Windows
        : OperatingSystem.IsMacOS() ? DataFolderConvention.MacOS
        : DataFolderConvention.Xdg;

    public static string Resolve(string? configured) =>
        Resolve(configured, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The resolution itself, with the environment passed in (tests).</summary>
    public static string Resolve(string? configured, Func<string, string?> environment, string home) =>
        Resolve(configured, environment, home, CurrentConvention);

    /// <summary>The resolution for a given system's convention (tests).</summary>
    public static string Resolve(string? configured, Func<string, string?> environment, string home, DataFolderConvention convention)
    {
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return Path.GetFullPath(configured);
        }

        if (string.IsNullOrEmpty(home))
        {
            // No home at all (a system account): the temporary folder, which a run refuses unless asked for.
            home = Path.GetTempPath();
        }

        if (convention == DataFolderConvention.Windows)
        {
            var appData = environment("APPDATA");
            if (!string.IsNullOrWhiteSpace(appData) && Path.IsPathRooted(appData))
            {
                return Path.Combine(appData, AppDisplayFolderName);
            }

            return Path.Combine(home, "AppData", "Roaming", AppDisplayFolderName);
        }

        if (convention == DataFolderConvention.MacOS)
        {
            return Path.Combine(home, "Library", "Application Support", AppDisplayFolderName);
        }

        // The XDG base-directory rules ignore relative values.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, AppFolderName);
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
