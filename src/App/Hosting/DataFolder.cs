namespace Fletch.Hosting;

/// <summary>The persistent data folder: --data-dir, else $XDG_DATA_HOME/fletch, else ~/.local/share/fletch.</summary>
public static class DataFolder
{
    public static string Resolve(string? requested, Func<string, string?> getVariable)
    {
        if (!string.IsNullOrWhiteSpace(requested))
        {
            return Path.GetFullPath(requested);
        }

        var dataHome = getVariable("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(dataHome) || !Path.IsPathRooted(dataHome))
        {
            // The XDG rules say a relative value is to be ignored.
            var home = getVariable("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            dataHome = Path.Combine(home, ".local", "share");
        }

        return Path.Combine(dataHome, "fletch");
    }
}
