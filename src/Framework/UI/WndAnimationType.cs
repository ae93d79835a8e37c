namespace TesselHelpers;

/// <summary>What plays a window's opening and closing animations.</summary>
public enum WndAnimationType
{
    None = 0,

    /// <summary>The window's <see cref="UIWindowAnimator"/> (opening animation 0, closing by index).</summary>
    WindowAnimator = 1,

    /// <summary>The engine's animation state machine, driven by one boolean parameter.</summary>
    TesselAnimator = 2,
}
