namespace Fletch.Engine.Device;

/// <summary>Where the operating system wants a program's per-user data.</summary>
public enum DataFolderConvention
{
    /// <summary>$XDG_DATA_HOME/fletch, else ~/.local/share/fletch (Linux and other Unix systems).</summary>
    Xdg,

    /// <summary>%APPDATA%\Fletch.</summary>
    Windows,

    /// <summary>~/Library/Application Support/Fletch.</summary>
    MacOS,
}
