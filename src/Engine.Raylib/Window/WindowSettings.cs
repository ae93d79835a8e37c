namespace Fletch.Engine.Raylib.Window;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    /// <summary>Requested size in screen units; null opens the portrait default, shrunk to fit the monitor.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Opens where the last run closed (size, place, fullscreen) unless a size is given, and keeps the place at the end.</summary>
    public bool RememberPlacement { get; init; } = true;

    public string Title { get; init; } = "Fletch";

    public int TargetFrameRate { get; init; } = 60;

    /// <summary>The aspect of the game's screen, kept by letterboxing.</summary>
    public int AspectWidth { get; init; } = 1080;

    public int AspectHeight { get; init; } = 1920;

    /// <summary>A PNG shown as the window's icon (title bar, task bar); none when null or missing.</summary>
    public string? IconPath { get; init; }

    /// <summary>Lets raylib's own informational log through.</summary>
    public bool Verbose { get; init; }

    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
}
