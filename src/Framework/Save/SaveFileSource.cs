namespace TesselHelpers;

/// <summary>Which file a loaded record came from.</summary>
public enum SaveFileSource
{
    /// <summary>Nothing could be loaded: no file, or every file was unreadable.</summary>
    None = 0,
    Main = 1,
    Backup = 2,
}
