namespace Fletch.Engine.Content;

/// <summary>Where content lives: the folder given in the options, else the content folder copied next to the app.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    public static string Resolve(string? configured) =>
        Path.GetFullPath(string.IsNullOrWhiteSpace(configured) ? Path.Combine(AppContext.BaseDirectory, FolderName) : configured);
}
