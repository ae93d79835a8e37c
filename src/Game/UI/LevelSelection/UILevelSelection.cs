using System.Globalization;
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The level selection: one button per top level, laid out in a grid. Top levels up to the first one not yet
/// completed can be chosen; choosing one starts its first sub-level and leaves the main menu.
/// </summary>
public class UILevelSelection : UIWindow
{
    /// <summary>Localisation key of the "completed/total" caption.</summary>
    public const string FractionKey = "fraction";

    public Template? m_levelElementTemplate;
    public RectTransform? m_levelElementsParent;
    public Text? m_textLevelsCompletedByTotal;
    public Button? m_buttonClose;

    /// <summary>Buttons per row of the grid.</summary>
    public int m_columns = 3;

    /// <summary>Distance between neighbouring buttons (x to the right, y downwards).</summary>
    public Vector2 m_cellOffset = new(260f, 280f);

    protected int m_topLevelCount;
    protected UILevelElement[] m_levelElements = [];

    public IReadOnlyList<UILevelElement> LevelElements => m_levelElements;

    public void OnClickedClose()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        UIManager.InstanceBase?.DeactivateUIElement(this);
    }

    public void OnClickedLevelElement(UILevelElement element)
    {
        if (element.IsLocked)
        {
            AudioManager2D.Instance?.PlaySound(SoundNames.button_click_error);
            return;
        }

        UIManager.InstanceBase?.DeactivateUIElement(this);
        GameManager.Instance?.LoadSceneTemplate(GameManager.Data.GetRealLevelIndex(element.TopLevelIndex));
        if (UIManager.InstanceBase?.GetUIElement(HUD.ElementName) is HUD hud)
        {
            hud.SetStartElementsActive(false);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OutOfBoundsReaction = WndOutOfBoundsReaction.Disable;
        m_buttonClose?.OnClick.AddListener(OnClickedClose);
        m_topLevelCount = GameManager.Data.GetTopLevelCount();
        if (m_levelElementTemplate is null || m_levelElementsParent is null)
        {
            return;
        }

        m_levelElements = new UILevelElement[m_topLevelCount];
        int columns = Math.Max(1, m_columns);
        int rows = (m_topLevelCount + columns - 1) / columns;
        for (int i = 0; i < m_topLevelCount; i++)
        {
            SceneObject item = m_levelElementTemplate.Instantiate(m_levelElementsParent);
            UILevelElement element = item.GetComponent<UILevelElement>() ?? item.AddComponent<UILevelElement>();

            // Rows centred in the parent; the last row is centred on its own.
            int row = i / columns;
            int inRow = row == rows - 1 ? m_topLevelCount - (row * columns) : columns;
            int column = i % columns;
            if (item.RectTransform is { } rect)
            {
                rect.AnchoredPosition = new Vector2(
                    (column - ((inRow - 1) / 2f)) * m_cellOffset.X,
                    (((rows - 1) / 2f) - row) * m_cellOffset.Y);
            }

            element.Create(i, OnClickedLevelElement);
            m_levelElements[i] = element;
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        int completed = GameManager.SaveDataManager.Data.m_levelsCompletedCount;
        if (m_textLevelsCompletedByTotal is not null)
        {
            LocalizedText.Show(m_textLevelsCompletedByTotal, FractionKey, completed, m_topLevelCount);
        }

        for (int i = 0; i < m_levelElements.Length; i++)
        {
            m_levelElements[i].Enable(isLocked: completed < i, isLastUnlockedLevel: completed == i);
        }
    }
}
