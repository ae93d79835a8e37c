using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The calendar button of the main menu. Each time the main menu appears (the button's object becomes active)
/// it runs the daily check once the consent flow is done, and opens the calendar by itself when a reward waits;
/// a tap opens it at any time. The badge shows while a reward waits. A new player's first level comes first:
/// until it is won, the first day's reward waits behind the badge and the calendar does not open by itself.
/// </summary>
public class UIDailyRewardButton : Component
{
    public Template? m_dailyRewardTemplate;
    public SceneObject? m_badgeObj;

    private bool m_checkPending;

    /// <summary>The daily check of this appearance of the main menu has not run yet.</summary>
    public bool IsCheckPending => m_checkPending;

    public UIDailyReward? OpenCalendar()
    {
        if (m_dailyRewardTemplate is null || UIManager.InstanceBase is not { } manager)
        {
            return null;
        }

        return manager.ActivateUniqueUIElement(m_dailyRewardTemplate, UILifeTime.Permanent, true, (int)UILayer.Popup) as UIDailyReward;
    }

    public void OnClicked()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        OpenCalendar();
    }

    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(OnClicked);

    protected override void OnActivated() => m_checkPending = true;

    protected override void OnFrame()
    {
        if (GameManager.Instance is null)
        {
            return;
        }

        SaveDataManager saveData = GameManager.SaveDataManager;
        if (m_checkPending && UIManager.InstanceBase is { IsPrivacyPolicyDone: true })
        {
            m_checkPending = false;
            DailyRewardCalendar.Check(saveData);
            if (DailyRewardCalendar.HasRewardWaiting(saveData) && saveData.Data.m_tutorialCompleted)
            {
                OpenCalendar();
            }
        }

        bool waiting = DailyRewardCalendar.HasRewardWaiting(saveData);
        if (m_badgeObj is not null && m_badgeObj.ActiveSelf != waiting)
        {
            m_badgeObj.SetActive(waiting);
        }
    }
}
