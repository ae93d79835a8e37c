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
            home = Path.GetTempPath();
        }

        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
