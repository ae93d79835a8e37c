namespace Fletch.Engine.Device;

/// <summary>Opens nothing and remembers every address: headless runs and tests use it to see what the game opened.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Open(Uri url)
    {
        _opened.Add(url);
        Log.Info($"Open URL (headless, not shown): {url.AbsoluteUri}");
        return true;
    }
}
