namespace Fletch.Services.Settings;

/// <summary>Settings of the URL opener.</summary>
public sealed class WebSettings
{
    /// <summary>Whether opened addresses are handed to the desktop's browser; off, they are only recorded (headless runs).</summary>
    public bool LaunchBrowser { get; set; }
}
