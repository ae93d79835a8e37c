/*
 * Holds a selectable's state tints as an immutable value and maps a selection state to its tint.
 */
namespace Fletch.Engine.UI;

/// <summary>The tints of a selectable's states and how fast it fades between them (unscaled seconds).</summary>
public readonly record struct ColorBlock(
    Color NormalColor,
    Color HighlightedColor,
    Color PressedColor,
    Color SelectedColor,
    Color DisabledColor,
    float ColorMultiplier = 1f,
    float FadeDuration = 0.1f)
{
    /// <summary>
    /// Omitted arguments give multiplier 1 and a 0.1 s fade; default(ColorBlock) skips these and
    /// zeroes both.
    /// </summary>
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    /// <summary>
    /// Returns the stored tint without applying ColorMultiplier; any unlisted state falls back to
    /// NormalColor.
    /// </summary>
    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
