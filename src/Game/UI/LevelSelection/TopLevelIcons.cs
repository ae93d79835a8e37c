using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>Looks up the icon sprite of a top level from the configuration's icon list.</summary>
public static class TopLevelIcons
{
    /// <summary>The icon of <paramref name="topLevelIndex"/>; null when the list has no entry or the sprite is missing.</summary>
    public static Sprite? Get(int topLevelIndex)
    {
        string[] icons = GameManager.Data.m_topLevelIcons;
        if (topLevelIndex < 0 || topLevelIndex >= icons.Length)
        {
            return null;
        }

        return Resources.TryGet(icons[topLevelIndex], out Sprite? sprite) ? sprite : null;
    }
}
