using System.Globalization;
using System.Net.Sockets;
using Fletch.Cli;

namespace Fletch.Hosting;

/// <summary>
/// Whether a window can open: raylib's window library talks X11 (an X server, or XWayland under Wayland), and it
/// crashes the process when the display does not answer, so the display is checked before a window is tried.
/// </summary>
internal static class DisplayCheck
{
    private const string WaysToRun =
        "Run it one of these ways:\n" +
        "  fletch --headless ...           no window: virtual time, nothing drawn\n" +
        "  xvfb-run -a fletch ...          a window on a virtual X display (package xvfb)";

    public const string NoDisplayMessage =
        "fletch: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set).\n" + WaysToRun;

    /// <summary>Why no window can open, or null when the display looks usable.</summary>
    public static string? FindProblem(AppEnvironment environment)
    {
        var display = environment.GetVariable("DISPLAY");
        var wayland = environment.GetVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(wayland)
                ? NoDisplayMessage
                : $"fletch: WAYLAND_DISPLAY is set but DISPLAY is not; the window needs X11 (XWayland).\n{WaysToRun}";
        }

        return TryLocalDisplayNumber(display, out var number) && !X11ServerAnswers(number)
            ? $"fletch: no X server answers on DISPLAY={display}.\n{WaysToRun}"
            : null;
    }

    /// <summary>":0", ":1.0" and "unix:2" are local displays; "host:0" goes over the network and is not probed.</summary>
    internal static bool TryLocalDisplayNumber(string display, out int number)
    {
        number = 0;
        var colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && display[..colon] != "unix"))
        {
            return false;
        }

        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.', StringComparison.Ordinal);
        return int.TryParse(dot < 0 ? rest : rest[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    /// <summary>Connects to the X server's socket, as a client library would: the file socket, then the abstract one.</summary>
    private static bool X11ServerAnswers(int number)
    {
        var path = $"/tmp/.X11-unix/X{number}";
        foreach (var endpoint in new[] { path, "\0" + path })
        {
            try
            {
                using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Connect(new UnixDomainSocketEndPoint(endpoint));
                return true;
            }
            catch (SocketException)
            {
            }
        }

        return false;
    }
}
