using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>Looks up the icon sprite of a top level from the configuration's icon list.</summary>
public static class TopLevelIcons
{
    /// <summary>
    /// The icon of <paramref name="topLevelIndex"/>. The list repeats when there are more top levels than icons, so
    /// every top level (and the number past the last one on the progress strip) shows one; null only for a negative
    /// index, an empty list or a sprite that does not load.
    /// </summary>
    public static Sprite? Get(int topLevelIndex)
    {
        string[] icons = GameManager.Data.m_topLevelIcons;
        if (topLevelIndex < 0 || icons.Length == 0)
        {
            return null;
        }

        return Resources.TryGet(icons[topLevelIndex % icons.Length], out Sprite? sprite) ? sprite : null;
    }
}
