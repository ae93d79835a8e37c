namespace Fletch.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; canvas units map straight to scaled screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Placed in front of <see cref="Canvas.WorldCamera"/> at <see cref="Canvas.PlaneDistance"/>, filling its view.</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle in the world seen through the main camera.</summary>
    WorldSpace,
}
