namespace Fletch.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: stops while the game is paused.</summary>
    Normal,

    /// <summary>Unscaled time: UI that animates while the game is paused.</summary>
    UnscaledTime,
}
