using System.ComponentModel;
using System.Diagnostics;
using Fletch.Engine.Diagnostics;

namespace Fletch.Engine.Device;

/// <summary>
/// Shows an address in the desktop's browser. The address goes to the platform's opener (xdg-open on Linux, open on
/// macOS) as one argument of a directly started process, never through a shell, so it cannot inject commands.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(Uri url)
    {
        var start = new ProcessStartInfo
        {
            FileName = OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer.exe" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(url.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            // ENOENT / ERROR_FILE_NOT_FOUND: the desktop has no opener installed, which reads better than .NET's text.
            var reason = exception is Win32Exception { NativeErrorCode: 2 }
                ? $"no program to open web addresses was found ({start.FileName})"
                : exception.Message;
            Log.Always(LogLevel.Warning, $"Cannot open {url.AbsoluteUri}: {reason}");
            return false;
        }
    }
}
