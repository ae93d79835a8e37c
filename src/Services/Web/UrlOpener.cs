using System.ComponentModel;
using System.Diagnostics;
using Fletch.Services.Settings;

namespace Fletch.Services.Web;

/// <summary>
/// Opens web addresses for the game (social pages, the store's rating page, privacy policies). Only absolute
/// http and https addresses are accepted. Every accepted address is recorded; when the settings allow it, it is
/// also handed to the desktop's browser opener as a single argument, never through a shell.
/// </summary>
public sealed class UrlOpener
{
    public const int MaxUrlLength = 2048;
    public const int MaxRecorded = 64;

    private readonly WebSettings m_settings;
    private readonly ServiceLog m_log;
    private readonly Queue<string> m_opened = new();

    public UrlOpener(WebSettings settings, ServiceLog log)
    {
        m_settings = settings;
        m_log = log;
        Launcher = LaunchWithDesktopOpener;
    }

    /// <summary>The last accepted addresses, oldest first (at most <see cref="MaxRecorded"/>).</summary>
    public IReadOnlyCollection<string> OpenedUrls => m_opened;

    public event Action<string>? UrlOpened;

    /// <summary>Hands an accepted address to the browser; returns false when that failed. Replaceable for tests.</summary>
    public Func<string, bool> Launcher { get; set; }

    /// <summary>Whether <paramref name="url"/> is an address this opener accepts.</summary>
    public static bool IsAllowed(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > MaxUrlLength)
        {
            return false;
        }

        foreach (var c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                return false;
            }
        }

        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0;
    }

    /// <summary>Opens <paramref name="url"/>; returns false, with a warning, for an address that is not allowed.</summary>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            m_log.Warning($"URL opener: refused '{url}' (only absolute http and https addresses open)");
            return false;
        }

        if (m_opened.Count == MaxRecorded)
        {
            m_opened.Dequeue();
        }

        m_opened.Enqueue(url);
        m_log.Info($"URL opener: {url}");
        UrlOpened?.Invoke(url);

        if (m_settings.LaunchBrowser && !Launcher(url))
        {
            m_log.Warning($"URL opener: the browser could not be started for {url}");
        }

        return true;
    }

    private static bool LaunchWithDesktopOpener(string url)
    {
        var start = new ProcessStartInfo { UseShellExecute = false, CreateNoWindow = true };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }

        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            return false;
        }
    }
}
