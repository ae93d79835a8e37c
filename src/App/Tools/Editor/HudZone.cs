using Fletch.Engine;

namespace Fletch.Tools.Editor;

/// <summary>An area of the screen the HUD covers during play, on the 1080×1920 reference screen (origin bottom-left, y up).</summary>
public sealed record HudZone(string Name, Rect Area);
