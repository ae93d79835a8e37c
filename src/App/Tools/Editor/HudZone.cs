using Fletch.Engine;

namespace Fletch.Tools.Editor;

/// <summary>An area of the screen the HUD covers during play, on the 1080×1920 reference screen (origin bottom-left, y up).</summary>
internal sealed record HudZone(string Name, Rect Area)
{
    /// <summary>What the editor writes on the zone.</summary>
    public string Label => Name switch
    {
        "Top" => "Top bar",
        "LevelDisplay" => "Level progress",
        "Hint" or "Skip" => "Hint / skip",
        "ExtraReset" => "Reset button after a crash",
        "Banner" => "Ad banner",
        _ => Name,
    };
}
