using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// The player's choice of game colours (settings row "Colour palette"): the designed colours, or colours that stay
/// apart under protanopia, deuteranopia and tritanopia. Kept in the preferences as <see cref="PreferenceKey"/>
/// (0 or 1), not in the player record, whose layout stays as it is. The colours themselves are game data; skins
/// carry the colour-blind variant of a colour skin under the name with <see cref="ColourBlindSkinSuffix"/>.
/// </summary>
public static class ColourPalette
{
    public const string PreferenceKey = "colour_palette";

    public const int Default = 0;

    public const int ColourBlind = 1;

    public const int Count = 2;

    /// <summary>The colour-blind variant of the colour skin "red" is "red_colourblind".</summary>
    public const string ColourBlindSkinSuffix = "_colourblind";

    /// <summary>The chosen palette; the default one without a runtime or for a value out of range.</summary>
    public static int Current
    {
        get
        {
            if (!EngineRuntime.Exists)
            {
                return Default;
            }

            int chosen = Preferences.GetInt(PreferenceKey, Default);
            return chosen is >= Default and < Count ? chosen : Default;
        }
    }

    /// <summary>
    /// The name of the skin that dresses in the colour of <paramref name="colourSkin"/> under the current palette;
    /// the caller falls back to <paramref name="colourSkin"/> when a skeleton has no such variant.
    /// </summary>
    public static string SkinName(string colourSkin) => SkinName(colourSkin, Current);

    public static string SkinName(string colourSkin, int palette) =>
        palette == ColourBlind && !string.IsNullOrEmpty(colourSkin) && colourSkin != "default"
            ? colourSkin + ColourBlindSkinSuffix
            : colourSkin;
}
