/*
 * Activation resets the screen, hides its visuals and the HUD, and fixes the coin numbers; the
 * first frame then picks a state. A reward state waits until its window is gone and then gives way
 * to Continue, the only state in which a requested action is carried out. Button handlers merely
 * store that action, and the frame update runs it and sets it back to None. The rewarded ad runs
 * beside this through its watcher, whose callback pays the bonus at most once per opening.
 * Deactivation shows the HUD again.
 */
using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The level-complete window: the level number and the coins won, a rewarded ad that pays them again times a
/// multiplier, at most one reward window (random skin, else chest room, else random gift), then next level,
/// replay, level selection or home.
/// </summary>
public class UIWinScreen : UIWindow
{
    /// <summary>
    /// What the player asked for. The request is stored first and carried out by RunPendingAction,
    /// which sets it back to None so that it runs once.
    /// </summary>
    public enum ContinueAction
    {
        None = 0,
        NextLevel = 1,
        LevelSelection = 2,
        Replay = 3,
        MainMenu = 4,
    }

    public const string AdEventName = "rv_coin_multiplier";

    /// <summary>
    /// Activation hides the visuals parent. If that were the screen's own transform, the screen
    /// would switch itself off and its frame update would not bring it back.
    /// </summary>
    public const string VisualsParentError = "Do not set visuals parent to winscreen. Create an empty child!";

    public Template? m_randomChestsUITemplate;
    public Template? m_randomGiftUITemplate;
    public Template? m_randomSkinRewardUITemplate;
    public Template? m_levelSelectionTemplate;
    public float m_animDurationCollectedCoins = 1f;
    public RectTransform? m_visualsParent;
    public Button? m_buttonContinue;
    public Button? m_buttonWatchRV;
    public Text? m_textLevelIndex;
    public Text? m_textNumCollectedCoins;
    public Text? m_textCoinMultiplier;
    public Text? m_textBonusCoins;
    public UIFlyerSpawnerData? m_flyerData;
    public SceneObject? m_emoji;

    /// <summary>Confetti behind the heading, thrown when the screen itself is in view (after any reward window).</summary>
    [SerializeField]
    private UIConfettiBurst? m_confetti;

    /// <summary>
    /// Reset on activation and otherwise changed only by ChangeState, which also runs the entry
    /// work of the new state.
    /// </summary>
    private UIWinScreenState m_state;

    private RewardedAdWatcher m_rewardedAdWatcher = new();

    /// <summary>
    /// Blocks a second payout and disables the ad button; cleared on each activation.
    /// </summary>
    private bool m_hasReceivedReward;

    private UINumberTextAnimator m_numCoinsCollectedAnimator = new();

    private int m_numCoinsCollected;

    private int m_numBonusCoins;

    /// <summary>
    /// The reward window being waited for. Null counts as closed, so a window that could not be
    /// opened does not hold up the screen.
    /// </summary>
    private UIElement? m_currentOpenWindow;

    private UIElement? m_hud;

    /// <summary>
    /// Puts off the choice of the first state until the first frame after activation.
    /// </summary>
    private bool m_enableOnFirstUpdate = true;

    private UIFlyerSpawner? m_flyerSpawner;

    private ContinueAction m_continueAction;

    /// <summary>
    /// Set when activation stopped at the visuals parent check; the frame update then does nothing
    /// beyond its base call.
    /// </summary>
    private bool m_openingSkipped;

    private bool m_buttonsWired;

    public UIWinScreenState State => m_state;

    public ContinueAction PendingAction => m_continueAction;

    public int NumCoinsCollected => m_numCoinsCollected;

    public int NumBonusCoins => m_numBonusCoins;

    public bool HasReceivedReward => m_hasReceivedReward;

    public UIElement? CurrentOpenWindow => m_currentOpenWindow;

    public RewardedAdWatcher RewardedAdWatcher => m_rewardedAdWatcher;

    /// <summary>The configured multiplier when it is above 2, else 2.</summary>
    public static int GetCoinMultiplier()
    {
        // Missing manager or data also falls back to 2. A configured 0 or 1 gives 2, and 5 gives
        // 5.
        var configured = GameManager.Instance?.m_data?.reward_amount_currency_multiplier ?? 2;
        return configured > 2 ? configured : 2;
    }

    /// <summary>
    /// OnActivated works out the bonus with the same product on its own, so a change of formula has
    /// to be made in both places.
    /// </summary>
    public static int CalcNumBonusCoins(int numCollectedCoins) => numCollectedCoins * GetCoinMultiplier();

    /// <summary>
    /// A reward is due when its feature is switched on and enough levels have been completed since
    /// the last one. The test is "at least", so a reward passed over stays due: with a target of 3,
    /// a count of 5 still qualifies. The skin reward also needs a skin that is still locked. Other
    /// states, and a game without data, give false.
    /// </summary>
    public static bool IsAbleToShowWindow(UIWinScreenState state)
    {
        if (GameManager.Instance?.m_data is not { } data)
        {
            return false;
        }

        return state switch
        {
            UIWinScreenState.RandomSkin => data.m_randomSkinEnabled != 0
                && GameManager.LevelsCompletedSinceLastRandomSkin >= GameManager.RandomSkinLevelTargetCount
                && GameManager.SaveDataManager.GetLockedSkinIndices(0).Count > 0,
            UIWinScreenState.Chests => data.m_randomChestsEnabled != 0
                && GameManager.LevelsCompletedSinceLastRandomChests >= GameManager.RandomChestsLevelTargetCount,
            UIWinScreenState.RandomGift => data.m_randomGiftEnabled != 0
                && GameManager.LevelsCompletedSinceLastRandomGift >= GameManager.RandomGiftLevelTargetCount,
            _ => false,
        };
    }

    public bool IsRewardedAdButtonEnabled() => (GameManager.Instance?.m_data?.ad_reward ?? 0) != 0;

    /// <summary>
    /// The button can be pressed only with an ad loaded, none being waited on and no reward paid in
    /// this opening; the game manager then has the last word.
    /// </summary>
    public bool IsAbleToShowRewardedAd()
    {
        if (m_rewardedAdWatcher.WaitingOnAd || !m_rewardedAdWatcher.IsAdLoaded || m_hasReceivedReward)
        {
            return false;
        }

        return GameManager.IsAllowedToShowRewardedAd();
    }

    /// <summary>
    /// Checks no state, so it can be called while a reward window is still open; the request is
    /// kept until Continue is reached. An action already pending is left alone.
    /// </summary>
    public void StartContinue()
    {
        if (m_continueAction == ContinueAction.None)
        {
            m_continueAction = ContinueAction.NextLevel;
        }
    }

    public override void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        base.StartClose(finalAction);
        // OnDestruction destroys the watcher as well, so Destroy has to stand being called twice.
        m_rewardedAdWatcher.Destroy();
    }

    public void OnClickedContinue()
    {
        PlaySound(SoundNames.button_click);
        // The click sound plays in any case, but the request counts only in Continue and with no
        // other action pending.
        if (m_state == UIWinScreenState.Continue && m_continueAction == ContinueAction.None)
        {
            m_continueAction = ContinueAction.NextLevel;
        }
    }

    public void OnClickedReplay() => RequestAction(ContinueAction.Replay, appEvent: null);

    public void OnClickedLevelSelection() => RequestAction(ContinueAction.LevelSelection, "level_selection_on_winscreen_clicked");

    public void OnClickedHome() => RequestAction(ContinueAction.MainMenu, "home_button_on_winscreen_clicked");

    public void OnClickedWatchRewardedAd()
    {
        if (!GameManager.IsAbleToWatchAnyAds() && !IsAbleToShowRewardedAd())
        {
            return;
        }

        PlaySound(SoundNames.button_click);
        GameManager.FacebookManager?.LogAppEventRewardedAdClicked(AdEventName);
        // No coins are paid here; they come through OnReward, the callback given to the watcher on
        // activation.
        m_rewardedAdWatcher.StartShowAd();
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_flyerSpawner = GetComponent<UIFlyerSpawner>();
        WireButtons();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        m_openingSkipped = false;
        // Tested before anything is hidden or reset, because hiding the visuals is the very step
        // that would switch off this screen.
        if (m_visualsParent is not null && ReferenceEquals(m_visualsParent, Transform))
        {
            Fletch.Engine.Log.Error(VisualsParentError);
            m_openingSkipped = true;
            return;
        }

        m_state = UIWinScreenState.Uninitialized;
        m_continueAction = ContinueAction.None;
        m_enableOnFirstUpdate = true;
        m_visualsParent?.SceneObject.SetActive(false);
        m_buttonWatchRV?.SceneObject.SetActive(false);
        m_currentOpenWindow = null;

        // The number of the top level just won, as the HUD shows it (not the running template number).
        var manager = GameManager.Instance;
        // The index counts from 0 and the label from 1, so index 4 shows 5. Missing data or a
        // negative index shows 1.
        int topLevel = manager?.m_data is { } data ? data.GetTopLevelIndex(manager.CurrentSceneTemplateIndex, out _) : 0;
        LocalizedText.ShowNumber(m_textLevelIndex, Math.Max(0, topLevel) + 1);
        m_numCoinsCollected = LevelManager.Instance?.GetCollectedCurrency((int)CurrencyType.Coin, withRatingCoins: true) ?? 0;
        // The bonus is the product alone: 120 coins with a multiplier of 3 give 360. It is fixed
        // here, and OnReward pays this same number.
        m_numBonusCoins = m_numCoinsCollected * GetCoinMultiplier();
        m_numCoinsCollectedAnimator.Reset(0, true, m_animDurationCollectedCoins, 0.001f);
        m_numCoinsCollectedAnimator.TargetValue = m_numCoinsCollected;
        // Shows the final number for now; OnFrame rewrites the label each frame from the animator,
        // which heads for the target set above.
        LocalizedText.ShowNumber(m_textNumCollectedCoins, m_numCoinsCollected);
        LocalizedText.ShowNumber(m_textCoinMultiplier, GetCoinMultiplier());
        LocalizedText.ShowNumber(m_textBonusCoins, m_numBonusCoins);

        // StartClose destroys the watcher, so each activation sets it up again. Only the first
        // callback pays; the other two just log.
        if (GameManager.AdmaxManager is { } admax)
        {
            m_rewardedAdWatcher.Create(
                admax,
                (int)GameAdIds.rewarded,
                OnReward,
                _ => GameManager.FacebookManager?.LogAppEventRewardedAdShown(AdEventName),
                _ => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(AdEventName));
        }

        m_hasReceivedReward = false;
        m_hud = UIManager.InstanceBase?.GetUIElement(HUD.ElementName);
        m_hud?.SceneObject.SetActive(false);
        // The cast avoids integer division, which would give 0 for a portrait screen. 1080 x 1920
        // is 0.5625 and keeps the emoji, 1536 x 2048 is 0.75 and hides it. The height test keeps
        // out a division by zero.
        if (Screen.Height > 0 && (float)Screen.Width / Screen.Height > 0.625f)
        {
            m_emoji?.SetActive(false);
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // The HUD may have been destroyed while this window was open, for instance during a scene
        // change.
        if (m_hud is not null && IsAlive(m_hud))
        {
            m_hud.SceneObject.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_openingSkipped)
        {
            return;
        }

        if (m_enableOnFirstUpdate)
        {
            // Cleared before the state change so that the first state is chosen once per
            // activation.
            m_enableOnFirstUpdate = false;
            ChangeState(FirstState());
        }

        // Refreshed each frame because an ad can finish loading while the screen is open.
        // Configuration decides whether the button is seen, the ad's state whether it can be
        // pressed.
        if (m_buttonWatchRV is not null)
        {
            m_buttonWatchRV.SceneObject.SetActive(IsRewardedAdButtonEnabled());
            m_buttonWatchRV.Interactable = IsAbleToShowRewardedAd();
        }

        m_buttonContinue?.SceneObject.SetActive(m_state == UIWinScreenState.Continue);
        m_numCoinsCollectedAnimator.Update();

        // The label's key ("+{0}") makes each text once per number and language.
        LocalizedText.ShowNumber(m_textNumCollectedCoins, (long)m_numCoinsCollectedAnimator.CurrentValue);

        switch (m_state)
        {
            case UIWinScreenState.Chests:
            case UIWinScreenState.RandomGift:
            case UIWinScreenState.RandomSkin:
                // Covers a window that never opened, was destroyed or was hidden. After a missing
                // template the screen moves on to Continue within the same frame.
                if (m_currentOpenWindow is null || !IsAlive(m_currentOpenWindow) || !m_currentOpenWindow.SceneObject.ActiveInHierarchy)
                {
                    ChangeState(UIWinScreenState.Continue);
                }

                break;
            case UIWinScreenState.Continue:
                RunPendingAction();
                break;
        }
    }

    protected override void OnDestruction()
    {
        m_rewardedAdWatcher.Destroy();
        base.OnDestruction();
    }

    /// <summary>
    /// The order of the array is the priority. If skin and chests are both due, the skin is shown
    /// now and the chest counter is left alone, so the chests are still due at the next win.
    /// </summary>
    private static UIWinScreenState FirstState()
    {
        foreach (var state in new[] { UIWinScreenState.RandomSkin, UIWinScreenState.Chests, UIWinScreenState.RandomGift })
        {
            if (IsAbleToShowWindow(state))
            {
                return state;
            }
        }

        return UIWinScreenState.Continue;
    }

    /// <summary>
    /// Runs each frame in Continue and does nothing while no action is pending.
    /// </summary>
    private void RunPendingAction()
    {
        var manager = GameManager.Instance;
        switch (m_continueAction)
        {
            case ContinueAction.NextLevel:
                ContinueToNextLevel();
                break;
            case ContinueAction.LevelSelection:
                manager?.TryShowInterstitialAd();
                if (m_levelSelectionTemplate is not null)
                {
                    UIManager.InstanceBase?.ActivateUniqueUIElement(m_levelSelectionTemplate, UILifeTime.Permanent, false, (int)UILayer.Default);
                }

                // This screen is not closed here, so clearing the action lets the player choose
                // again after the level selection.
                m_continueAction = ContinueAction.None;
                break;
            case ContinueAction.Replay:
                manager?.TryShowInterstitialAd();
                manager?.LoadSceneTemplate(manager.CurrentSceneTemplateIndex);
                m_continueAction = ContinueAction.None;
                break;
            case ContinueAction.MainMenu:
                // Closing comes first because OnDeactivated brings the HUD object back; only then
                // are its start elements switched on.
                ContinueToNextLevel();
                (UIManager.InstanceBase?.GetUIElement(HUD.ElementName) as HUD)?.SetStartElementsActive(true);
                break;
        }
    }

    /// <summary>
    /// Shared by the next-level and home actions. No level is loaded here: the queued event tells
    /// the listeners that the player has moved on.
    /// </summary>
    private void ContinueToNextLevel()
    {
        GameManager.Instance?.TryShowInterstitialAd();
        GameUIManager.Instance?.DeactivateUIElement(this);
        EventManager.QueueEvent(new WinScreenContinueEvent());
        m_continueAction = ContinueAction.None;
    }

    /// <summary>
    /// Does the entry work of a state once; asking for the current state again changes nothing, so
    /// a reward window cannot be opened twice by a repeated call.
    /// </summary>
    private void ChangeState(UIWinScreenState newState)
    {
        if (newState == m_state)
        {
            return;
        }

        m_currentOpenWindow = null;
        // Ends the hiding done on activation, also when the first state is a reward window.
        m_visualsParent?.SceneObject.SetActive(true);
        switch (newState)
        {
            case UIWinScreenState.Chests:
                m_currentOpenWindow = OpenReward(m_randomChestsUITemplate);
                // Counter and target start afresh even when no window could be opened.
                GameManager.LevelsCompletedSinceLastRandomChests = 0;
                GameManager.SetRandomChestsTargetLevelCount();
                break;
            case UIWinScreenState.RandomGift:
                m_currentOpenWindow = OpenReward(m_randomGiftUITemplate);
                GameManager.LevelsCompletedSinceLastRandomGift = 0;
                GameManager.SetRandomGiftTargetLevelCount();
                break;
            case UIWinScreenState.RandomSkin:
                var window = OpenReward(m_randomSkinRewardUITemplate);
                // Checked again although the state needed a locked skin, because picking from an
                // empty list would fail. With three locked skins the pick has to be 0, 1 or 2.
                var locked = GameManager.SaveDataManager.GetLockedSkinIndices(0);
                if (window is IRandomSkinRewardWindow skinWindow && locked.Count > 0)
                {
                    skinWindow.Create(locked[GameRandom.Range(0, locked.Count)]);
                }

                m_currentOpenWindow = window;
                GameManager.LevelsCompletedSinceLastRandomSkin = 0;
                GameManager.SetRandomSkinTargetLevelCount();
                break;
            case UIWinScreenState.Continue:
                EventManager.QueueEvent(new WinScreenAnimationDoneEvent());
                m_confetti?.Play();
                break;
        }

        // Stored last, so code run by the entry work above still sees the old state.
        m_state = newState;
    }

    private static UIElement? OpenReward(Template? template) =>
        template is null ? null : UIManager.InstanceBase?.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, (int)UILayer.Default);

    /// <summary>
    /// The first request wins: until it has run, or outside Continue, a further one gets only the
    /// error sound and logs no event.
    /// </summary>
    private void RequestAction(ContinueAction action, string? appEvent)
    {
        if (m_state != UIWinScreenState.Continue || m_continueAction != ContinueAction.None)
        {
            PlaySound(SoundNames.button_click_error);
            return;
        }

        if (appEvent is not null)
        {
            GameManager.FacebookManager?.LogAppEvent(appEvent);
        }

        PlaySound(SoundNames.button_click);
        m_continueAction = action;
    }

    private void OnReward(AdmaxUserEarnedRewardEvent _)
    {
        // One opening pays once, even if the SDK reports the reward twice.
        if (m_hasReceivedReward)
        {
            return;
        }

        // Set before the payment, so a repeated report arriving during the calls below is already
        // turned away.
        m_hasReceivedReward = true;
        var delay = GameManager.Instance?.m_data?.m_currencyDisplayFlyerDelay ?? 1f;
        GameManager.SaveDataManager.AddCurrency((int)CurrencyType.Coin, m_numBonusCoins, delay);
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(AdEventName);
        if (m_flyerData is not null)
        {
            m_flyerSpawner?.Spawn(m_flyerData);
        }
    }

    private void WireButtons()
    {
        // Keeps a repeated call from adding the listeners twice, which would run each handler
        // twice per click.
        if (m_buttonsWired)
        {
            return;
        }

        m_buttonsWired = true;
        m_buttonContinue?.OnClick.AddListener(OnClickedContinue);
        m_buttonWatchRV?.OnClick.AddListener(OnClickedWatchRewardedAd);
    }

    private static void PlaySound(string id) => AudioManager2D.Instance?.PlaySound(id);
}
