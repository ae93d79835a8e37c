using Fletch.Cli;

namespace Fletch.Hosting;

/// <summary>Whether a window can open at all: an X11 or Wayland display must be named in the environment.</summary>
public static class DisplayCheck
{
    public static bool HasDisplay(AppEnvironment environment) =>
        !string.IsNullOrEmpty(environment.GetVariable("DISPLAY")) || !string.IsNullOrEmpty(environment.GetVariable("WAYLAND_DISPLAY"));

    public const string NoDisplayMessage =
        "fletch: no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set).\n" +
        "Run it one of these ways:\n" +
        "  fletch --headless ...           no window: virtual time, nothing drawn\n" +
        "  xvfb-run -a fletch ...          a window on a virtual X display (package xvfb)";
}
