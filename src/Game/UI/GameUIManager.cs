using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The game's window manager: everything the framework's manager does, plus the HUD, the win screen a short delay
/// after the last sub-level of a level, the bonus coins window every few level starts and the review prompt when
/// the player continues from a win screen.
/// </summary>
public class GameUIManager : UIManager, IEventListener
{
    public Template? m_hudTemplate;
    public Template? m_winScreenTemplate;
    public Template? m_randomBonusCoinsTemplate;

    /// <summary>The custom review window, asked for when the player continues from a win screen.</summary>
    public Template? m_reviewPromptTemplate;

    /// <summary>Completed top levels (the saved count) before a review is asked for.</summary>
    public int m_reviewPromptMinLevelsCompleted = 3;

    private HUD? m_hud;

    private UIElement? m_winScreen;

    private UIElement? m_randomBonusCoins;

    private Timer m_delayWinTimer = new();

    private int m_bonusCurrentLevelCount;

    private int m_bonusTargetLevelCount;

    private bool m_startOnFirstUpdate = true;

    private bool m_subscribed;

    public static GameUIManager? Instance => InstanceBase as GameUIManager;

    public HUD? Hud => m_hud;

    public UIElement? WinScreen => m_winScreen;

    public UIElement? RandomBonusCoins => m_randomBonusCoins;

    public int BonusCurrentLevelCount => m_bonusCurrentLevelCount;

    public int BonusTargetLevelCount => m_bonusTargetLevelCount;

    public override void Init(
        IPrivacyPolicySaveData? privacyPolicySaveData,
        IPrivacyPolicyIsIngame? privacyPolicyIsIngame,
        int startChildIndex,
        int messageBoxLayer,
        int popupWindowLayer,
        int blackBackgroundLayer)
    {
        base.Init(privacyPolicySaveData, privacyPolicyIsIngame, startChildIndex, messageBoxLayer, popupWindowLayer, blackBackgroundLayer);
        ResetRandomBonusLevelCount();

        // The first level-start transition after launch brings the count to 0 and never opens the window.
        m_bonusCurrentLevelCount = -1;
        if (!m_subscribed)
        {
            EventManager.AddListener(this, LoadSceneEvent.ID);
            EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
            EventManager.AddListener(this, WinScreenContinueEvent.ID);
            EventManager.AddListener(this, CameraTransitionDoneEvent.ID);
            m_subscribed = true;
        }
    }

    public void ResetRandomBonusLevelCount()
    {
        m_bonusCurrentLevelCount = 0;
        var data = GameManager.Instance?.m_data;
        m_bonusTargetLevelCount = data is null
            ? 1
            : GameRandom.Range(data.m_randomBonusCoinsMinLevelCount, data.m_randomBonusCoinsMaxLevelCount);
    }

    /// <summary>
    /// Opens the review window when the pacing rules allow a prompt (the review is on, the player has not rated
    /// yet, and the last prompt is at least the review frequency ago), and stamps the review clock. Once the window
    /// was seen in a run, interstitials may play in it.
    /// </summary>
    /// <returns>The opened review window; null when the prompt was not allowed.</returns>
    public UIElement? ShowReviewPromptIfAllowed()
    {
        Log.Info("ShowReviewPromptIfAllowed");
        if (!GameManager.IsAllowedToShowReviewPrompt())
        {
            Log.Info("not allowed to show review prompt currently.");
            return null;
        }

        if (m_reviewPromptTemplate is null)
        {
            Log.Error("GameUIManager: no review window template set");
            return null;
        }

        GameManager.SetTimeLastReviewPromptNow();
        Log.Info("request review via custom window");
        return ActivateUniqueUIElement(m_reviewPromptTemplate, UILifeTime.Permanent, false, (int)UILayer.ReviewPrompt);
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent.id)
        {
            case LoadSceneEvent.ID:
                DeactivateUIElement(m_winScreen);
                break;
            case LevelFinishConditionDoneEvent.ID:
                if (GameManager.Instance is { m_data: { } data } manager && data.IsLastSubLevel(manager.CurrentSceneTemplateIndex))
                {
                    m_delayWinTimer.Start(data.m_delayWinScreen);
                }

                break;
            case WinScreenContinueEvent.ID:
                OnWinScreenContinue();
                break;
            case CameraTransitionDoneEvent.ID:
                if (baseEvent is CameraTransitionDoneEvent { isLevelStartTransition: true })
                {
                    OnLevelStartTransition();
                }

                break;
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_startOnFirstUpdate)
        {
            m_startOnFirstUpdate = false;
            OpenHudIfMissing();
        }

        // A window delay: it runs on unscaled time so a paused game still gets its win screen.
        m_delayWinTimer.UpdateUnscaled();
        if (m_delayWinTimer.Elapsed)
        {
            m_delayWinTimer.Stop();
            if (m_winScreenTemplate is not null)
            {
                m_winScreen = ActivateUniqueUIElement(m_winScreenTemplate, UILifeTime.Permanent, false, (int)UILayer.Default);
            }
        }
    }

    protected override void OnDestruction()
    {
        if (m_subscribed)
        {
            EventManager.RemoveListener(this, LoadSceneEvent.ID);
            EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
            EventManager.RemoveListener(this, WinScreenContinueEvent.ID);
            EventManager.RemoveListener(this, CameraTransitionDoneEvent.ID);
            m_subscribed = false;
        }

        base.OnDestruction();
    }

    private void OpenHudIfMissing()
    {
        if (m_hud is not null && IsAlive(m_hud) && m_hud.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (m_hudTemplate is not null)
        {
            m_hud = ActivateUniqueUIElement(m_hudTemplate, UILifeTime.Permanent, false, (int)UILayer.Default) as HUD;
        }

        AudioManager2D.Instance?.PlayMusic(MusicNames.bgm_ingame);
    }

    private void OnWinScreenContinue()
    {
        if (GameManager.Instance is not null && GameManager.SaveDataManager.Data.m_levelsCompletedCount >= m_reviewPromptMinLevelsCompleted)
        {
            ShowReviewPromptIfAllowed();
        }
    }

    private void OnLevelStartTransition()
    {
        m_bonusCurrentLevelCount++;
        var data = GameManager.Instance?.m_data;
        if (data is null || m_bonusCurrentLevelCount < m_bonusTargetLevelCount || data.m_randomBonusCoinsEnabled == 0)
        {
            return;
        }

        if (m_randomBonusCoinsTemplate is not null)
        {
            m_randomBonusCoins = ActivateUniqueUIElement(m_randomBonusCoinsTemplate, UILifeTime.Permanent, false, (int)UILayer.Default);
        }

        ResetRandomBonusLevelCount();
    }
}
