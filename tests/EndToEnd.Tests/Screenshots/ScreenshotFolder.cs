namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// Where the screenshot tests keep their pictures: the folder of <c>FLETCH_SCREENSHOTS</c> (CI's output), else
/// "screenshots" next to the tests. Each test writes into a subfolder of its own, emptied first.
/// </summary>
internal static class ScreenshotFolder
{
    public static string Root => Environment.GetEnvironmentVariable("FLETCH_SCREENSHOTS") is { Length: > 0 } configured
        ? Path.GetFullPath(configured)
        : Path.Combine(AppContext.BaseDirectory, "screenshots");

    public static string For(string test)
    {
        string folder = Path.Combine(Root, test);
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        Directory.CreateDirectory(folder);
        return folder;
    }
}
