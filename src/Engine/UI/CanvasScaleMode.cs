namespace Fletch.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel times <see cref="Canvas.ScaleFactor"/> as set.</summary>
    ConstantPixelSize,

    /// <summary>The scale follows the screen against the reference resolution (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    ScaleWithScreenSize,
}
