/*
 * Drives one button of the grid that UILevelSelection builds. Create runs once per button and
 * fixes its level, number, icon and click handler; Enable runs on each opening of the window and
 * sets the marks from the saved progress. A click only hands the element back, and the window
 * decides by IsLocked.
 */
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>One top-level button of the level selection: number, icon, lock and next-to-play marks.</summary>
public class UILevelElement : Component
{
    public Text? m_textLevelIndex;
    public SceneObject? m_lockedObj;
    public SceneObject? m_lastUnlockedLevelObj;
    public Image?[] m_iconImages = [];

    [NonSerialized]
    public int TopLevelIndex;

    private Action<UILevelElement>? m_onClicked;

    /// <summary>Whether the lock is shown; the shown lock is the locked state.</summary>
    public bool IsLocked
    {
        get => m_lockedObj?.ActiveSelf ?? false;
        set => m_lockedObj?.SetActive(value);
    }

    public bool IsLastUnlockedLevel => m_lastUnlockedLevelObj?.ActiveSelf ?? false;

    public void Create(int topLevelIndex, Action<UILevelElement> onClicked)
    {
        TopLevelIndex = topLevelIndex;
        m_onClicked = onClicked;
        if (m_textLevelIndex is not null)
        {
            LocalizedText.ShowNumber(m_textLevelIndex, topLevelIndex + 1);
        }

        Sprite? icon = TopLevelIcons.Get(topLevelIndex);
        if (icon is null)
        {
            Log.Error($"UILevelElement: Failed to get icon for top level: {topLevelIndex}");
            // Level, handler and number are set before this exit, so a button without an icon
            // still works.
            return;
        }

        foreach (Image? image in m_iconImages)
        {
            if (image is not null)
            {
                image.Sprite = icon;
            }
        }
    }

    /// <summary>
    /// With 2 levels completed, indices 0 to 2 are open, 2 carries the mark, and 3 onwards are
    /// locked.
    /// </summary>
    public void Enable(bool isLocked, bool isLastUnlockedLevel)
    {
        IsLocked = isLocked;
        m_lastUnlockedLevelObj?.SetActive(isLastUnlockedLevel);
    }

    public void OnClicked() => m_onClicked?.Invoke(this);
}
