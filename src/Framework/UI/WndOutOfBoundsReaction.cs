namespace TesselHelpers;

/// <summary>What a press that begins outside a window and is released does to it.</summary>
public enum WndOutOfBoundsReaction
{
    None = 0,

    /// <summary>Closes the window; its instance stays registered for reuse.</summary>
    Disable = 1,

    /// <summary>Closes and destroys the window.</summary>
    Destroy = 2,
}
