namespace TesselHelpers;

public sealed partial class UIWindowAnimator
{
    /// <summary>What happens when an animation (or a window's closing) has ended.</summary>
    public enum FinalAction
    {
        None = 0,

        /// <summary>Deactivate the scene object.</summary>
        DisableSelf = 1,

        /// <summary>Destroy the scene object.</summary>
        DestroySelf = 2,

        /// <summary>Play the same animation again from the initial pose.</summary>
        Loop = 3,
    }
}
