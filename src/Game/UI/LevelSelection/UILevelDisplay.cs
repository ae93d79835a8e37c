using Fletch.Engine;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The progress strip of the HUD: the current top level at one end, the next at the other, and between them one
/// marker per sub-level of the current top level showing which are done and which is being played.
/// </summary>
public class UILevelDisplay : Component, IEventListener
{
    /// <summary>First = current top level, last = next top level, between = sub-levels 1, 2, ...</summary>
    public UILevelDisplayElement?[] m_levelDisplayElements = [];

    protected bool m_levelCompleted;

    public bool LevelCompleted => m_levelCompleted;

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent.id)
        {
            case LevelFinishConditionDoneEvent.ID:
                m_levelCompleted = true;
                break;
            case LoadSceneEvent.ID:
                m_levelCompleted = false;
                break;
        }
    }

    public void Refresh()
    {
        if (GameManager.Instance is not { } game || m_levelDisplayElements.Length < 2)
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        int topLevel = data.GetTopLevelIndex(game.CurrentSceneTemplateIndex, out int subLevel);
        if (topLevel < 0)
        {
            return;
        }

        int subLevelCount = data.GetSubLevelCount(topLevel);
        m_levelDisplayElements[0]?.SetLevel(topLevel);
        m_levelDisplayElements[^1]?.SetLevel(topLevel + 1);
        for (int j = 1; j < m_levelDisplayElements.Length - 1; j++)
        {
            if (m_levelDisplayElements[j] is not { } marker)
            {
                continue;
            }

            bool shown = j <= subLevelCount;
            if (marker.SceneObject.ActiveSelf != shown)
            {
                marker.SceneObject.SetActive(shown);
            }

            if (!shown)
            {
                continue;
            }

            marker.IsDone = j <= subLevel || (j - 1 == subLevel && m_levelCompleted);
            marker.IsHighlighted = j - 1 == subLevel;
        }
    }

    protected override void OnActivated()
    {
        m_levelCompleted = false;
        EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
        EventManager.AddListener(this, LoadSceneEvent.ID);
    }

    protected override void OnDeactivated()
    {
        EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
        EventManager.RemoveListener(this, LoadSceneEvent.ID);
    }

    protected override void OnStarted() => Refresh();

    protected override void OnFrame() => Refresh();
}
