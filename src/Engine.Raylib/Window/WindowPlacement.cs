using Fletch.Engine.Device;

namespace Fletch.Engine.Raylib.Window;

/// <summary>
/// Where the window was and how big, kept in the preferences between runs ("window_x", "window_y", "window_width",
/// "window_height", "window_fullscreen"). The size and position are the windowed ones, also while fullscreen.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    private const string KeyX = "window_x";
    private const string KeyY = "window_y";
    private const string KeyWidth = "window_width";
    private const string KeyHeight = "window_height";
    private const string KeyFullscreen = "window_fullscreen";

    /// <summary>Height of the strip at the window's top that must lie on a monitor for the player to grab it.</summary>
    public const int GrabStripHeight = 32;

    /// <summary>The placement of the last run, or null when none was kept (or a kept size is unusable).</summary>
    public static WindowPlacement? Read(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        if (!preferences.HasKey(KeyWidth) || !preferences.HasKey(KeyHeight))
        {
            return null;
        }

        var placement = new WindowPlacement(
            preferences.GetInt(KeyX),
            preferences.GetInt(KeyY),
            preferences.GetInt(KeyWidth),
            preferences.GetInt(KeyHeight),
            preferences.GetInt(KeyFullscreen) == 1);
        return placement.Width >= MinWidth && placement.Height >= MinHeight ? placement : null;
    }

    public void Write(PreferenceStore preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(KeyX, X);
        preferences.SetInt(KeyY, Y);
        preferences.SetInt(KeyWidth, Width);
        preferences.SetInt(KeyHeight, Height);
        preferences.SetInt(KeyFullscreen, Fullscreen ? 1 : 0);
    }

    /// <summary>The smallest window the game allows (a 9:16 sliver that still shows the screen).</summary>
    public const int MinWidth = 90;

    public const int MinHeight = 160;

    /// <summary>
    /// Whether the player could still reach the window on these monitors (each x, y, width, height in screen units):
    /// a grab strip of its top edge, at least 64 units wide, lies on one of them.
    /// </summary>
    public bool IsReachableOn(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        foreach (var monitor in monitors)
        {
            var left = Math.Max(X, monitor.X);
            var right = Math.Min(X + Width, monitor.X + monitor.Width);
            var top = Math.Max(Y, monitor.Y);
            var bottom = Math.Min(Y + GrabStripHeight, monitor.Y + monitor.Height);
            if (right - left >= 64 && bottom - top >= GrabStripHeight / 2)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The size shrunk to fit the largest monitor, keeping the aspect (a monitor may have gone since).</summary>
    public WindowPlacement FitInto(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        ArgumentNullException.ThrowIfNull(monitors);
        var maxWidth = 0;
        var maxHeight = 0;
        foreach (var monitor in monitors)
        {
            maxWidth = Math.Max(maxWidth, monitor.Width);
            maxHeight = Math.Max(maxHeight, monitor.Height);
        }

        if (maxWidth <= 0 || maxHeight <= 0 || (Width <= maxWidth && Height <= maxHeight))
        {
            return this;
        }

        var scale = Math.Min((double)maxWidth / Width, (double)maxHeight / Height);
        return this with
        {
            Width = Math.Max(MinWidth, (int)(Width * scale)),
            Height = Math.Max(MinHeight, (int)(Height * scale)),
        };
    }
}
