/*
 * Drives the permanent window over a level as two screens, main menu and in-level HUD, switched by
 * one flag, m_startElementsActive. OnStarted sets up the coin counter, ad watchers, button
 * listeners and event subscriptions, and OnDestruction undoes the watchers and subscriptions.
 * Click handlers change little on screen themselves: they forward to the level's input handler,
 * start an ad, open a window or flip a flag. OnFrame then polls balance, level number, settings,
 * ad state and level state, and brings the labels and buttons into line. Events clear what belongs
 * to one attempt or level: the settle timer, the logo taps and the hint flag.
 */
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The permanent window over the level. While its start elements are active it is the main menu (drawing is
/// blocked; shop, level selection, settings, tap to play); otherwise the in-level HUD: level number, coins, undo,
/// an extra reset button after a miss, and the rewarded-ad hint and skip-level buttons.
/// </summary>
public class HUD : UIElement, IEventListener
{
    public const string ElementName = "HUD";

    /// <summary>
    /// Must match the bool parameter's name in the Animator, which is looked up by this string.
    /// </summary>
    private const string m_animParamStartElementsActive = "StartElementsActive";

    public Template? m_settingsTemplate;
    public Template? m_skinUnlockTemplate;
    public Template? m_levelSelectionTemplate;
    /// <summary>
    /// Every label in the array gets the same level number each frame.
    /// </summary>
    public Text[] m_textsLevelIndex = [];
    public Text? m_textCoins;
    public Button? m_buttonHint;
    public Button? m_buttonSkipLevel;
    public Button? m_buttonUndo;
    public Button? m_buttonSettings;
    public Button? m_buttonHome;
    public Button? m_buttonBuyCoins;
    public Image? m_soundImage;
    /// <summary>
    /// Index 0 is the icon for sound on, index 1 for sound off. With fewer than two entries OnFrame
    /// leaves the image as it is.
    /// </summary>
    public Sprite?[] m_soundOnOffSprites = [];
    public Button? m_extraResetButton;

    /// <summary>The draw budget left, shown while a path is being drawn.</summary>
    public UIDrawLimitBar? m_drawLimitBar;

    /// <summary>Seconds the level must stay settled on a miss before the big reset button shows.</summary>
    [SerializeField]
    private float m_extraResetSettleTime = 0.75f;
    public Button? m_buttonDisableStartElements;
    public SceneObject? m_parentStartElementsActive;
    public SceneObject? m_parentStartElementsInactive;

    /// <summary>Coins earned anywhere fly to the HUD's counter: the game's currency display spawns them here.</summary>
    public UIFlyerSpawner? m_coinFlyerSpawner;
    public UIFlyerSpawnerData? m_coinFlyerData;

    /// <summary>
    /// Null until OnStarted creates it; OnFrame leaves the coin label alone while it is null.
    /// </summary>
    private UINumberTextAnimator? m_textCoinsAnimator;

    /// <summary>
    /// One watcher per ad button, so each has its own waiting and loaded state and its own reward
    /// callback.
    /// </summary>
    private RewardedAdWatcher m_adWatcherHint = new();

    private RewardedAdWatcher m_adWatcherSkipLevel = new();

    private SceneObject? m_debugUI;

    /// <summary>
    /// Advanced by UpdateExtraResetButton while the menu is closed, and cleared by OnEvent on a
    /// reset, a finish or a scene load.
    /// </summary>
    private readonly ExtraResetTiming m_extraResetTiming = new();

    private int m_countLogoClicks;

    /// <summary>
    /// Real time of the last counted tap; 0 means no series is running, so the next tap starts one.
    /// </summary>
    private float m_timeLastLogoClick;

    private Animator? m_animator;

    /// <summary>
    /// The one source for which screen is up. OnFrame copies it to the animator and both parent
    /// objects, so changing those directly lasts only until the next frame.
    /// </summary>
    private bool m_startElementsActive = true;

    /// <summary>
    /// Decides which ad button is offered: hint while false, skip level once true. A scene load
    /// sets it back to false.
    /// </summary>
    private bool m_hasGotHint;

    /// <summary>
    /// Keeps the listeners from being added twice or removed without having been added.
    /// </summary>
    private bool m_subscribed;

    public bool IsMenuOpen => m_startElementsActive;

    public bool HasGotHint => m_hasGotHint;

    public int LogoClickCount => m_countLogoClicks;

    public SceneObject? DebugPanel => m_debugUI;

    public RewardedAdWatcher HintWatcher => m_adWatcherHint;

    public RewardedAdWatcher SkipLevelWatcher => m_adWatcherSkipLevel;

    /// <summary>Switches between the main menu (true) and the in-level HUD, with the menu backdrop to match.</summary>
    public void SetStartElementsActive(bool active)
    {
        // Only the tap-to-play button and the backdrop switch at once; the animator and the two
        // parent objects follow in the next OnFrame, which reads this flag.
        m_startElementsActive = active;
        m_buttonDisableStartElements?.SceneObject.SetActive(active);
        GameManager.Instance?.m_MainMenuLevel?.SetActive(active);
    }

    public override void SetInteractable(bool interactable)
    {
        // Undo and buy-coins are hidden, while settings and home stay visible and only stop
        // responding. DesktopShortcuts also reads Interactable before it acts on its keys.
        Interactable = interactable;
        m_buttonUndo?.SceneObject.SetActive(interactable);
        m_buttonBuyCoins?.SceneObject.SetActive(interactable);
        if (m_buttonSettings is not null)
        {
            m_buttonSettings.Interactable = interactable;
        }

        if (m_buttonHome is not null)
        {
            m_buttonHome.Interactable = interactable;
        }
    }

    /// <summary>
    /// Shared by the undo button, the big reset button (added as a listener in OnStarted) and the
    /// desktop keys R, Backspace and Ctrl+Z, so a change here affects them all.
    /// </summary>
    public void OnClickedUndo()
    {
        GameManager.FacebookManager?.LogAppEvent("undo_clicked");
        PlayClick();
        LevelManager.Instance?.InputHandler?.Undo();
    }

    public void OnClickedReplay()
    {
        PlayClick();
        LevelManager.Instance?.InputHandler?.Replay();
    }

    public void OnClickedToggleSound()
    {
        PlayClick();
        // The icon is not touched here: OnFrame reads sfxOn each frame and picks the sprite from
        // it.
        var settings = GameManager.SaveDataManager.Data.m_settings;
        settings.sfxOn = !settings.sfxOn;
    }

    public void OnClickedHint()
    {
        PlayClick();
        // Either check is enough to start the ad. The hint itself is not given here but in
        // OnHintReward, when the reward event arrives.
        if (GameManager.IsAbleToWatchAnyAds() || GameManager.IsAllowedToShowRewardedAd())
        {
            GameManager.FacebookManager?.LogAppEventRewardedAdClicked("hint");
            m_adWatcherHint.StartShowAd();
        }
    }

    public void OnClickedSkipLevel()
    {
        PlayClick();
        // Same check as for the hint; the level changes only in OnSkipReward, so an ad that earns
        // no reward skips nothing.
        if (GameManager.IsAbleToWatchAnyAds() || GameManager.IsAllowedToShowRewardedAd())
        {
            GameManager.FacebookManager?.LogAppEventRewardedAdClicked("skip");
            m_adWatcherSkipLevel.StartShowAd();
        }
    }

    public void OnClickedSettings()
    {
        GameManager.FacebookManager?.LogAppEvent("settings_clicked");
        PlayClick();
        // Unlike the shop and level selection, settings opens on the popup layer and makes the
        // other windows non-interactable.
        Open(m_settingsTemplate, setOthersNonInteractable: true, UILayer.Popup);
    }

    public void OnClickedOpenSkinUnlock()
    {
        GameManager.FacebookManager?.LogAppEvent("skin_menu_clicked");
        PlayClick();
        GameManager.Instance?.m_data?.CompleteTutorialIfActive("tut_skin");
        var element = Open(m_skinUnlockTemplate, setOthersNonInteractable: false, UILayer.Default);
        // Open gives null when the template or the UI manager is missing; the pattern then fails
        // and the shop setup is skipped. Without an ad manager the window still opens, but Enable
        // is not called.
        if (element is ISkinShopWindow shop && GameManager.AdmaxManager is { } admax)
        {
            // Stays empty when there is no Facebook manager, so the shop receives an empty list
            // rather than a null entry.
            var loggers = new List<IAdEventLogger>(1);
            if (GameManager.FacebookManager is { } logger)
            {
                loggers.Add(logger);
            }

            shop.Enable(admax, loggers, (int)GameAdIds.rewarded, "rv_skin_unlock");
        }
    }

    public void OnClickedLevelSelection()
    {
        GameManager.FacebookManager?.LogAppEvent("level_selection_on_hud_clicked");
        PlayClick();
        Open(m_levelSelectionTemplate, setOthersNonInteractable: false, UILayer.Default);
    }

    /// <summary>The tap on the main menu that starts the level.</summary>
    public void OnClickedDisableStartElements()
    {
        PlayClick();
        SetStartElementsActive(false);
    }

    public void OnClickedX() => SetStartElementsActive(true);

    /// <summary>Ten taps with gaps of at most a second toggle the debug panel (and open the mediation debugger).</summary>
    public void OnClickedLogo()
    {
        var now = Time.RealtimeSinceStartup;
        // Example: taps at 5.0 s and 5.8 s count as 1 and 2. A tap at 7.0 s comes 1.2 s later, so
        // it clears the series and is not counted itself; the tap after it becomes number 1.
        if (m_timeLastLogoClick == 0f || now - m_timeLastLogoClick <= 1f)
        {
            m_countLogoClicks++;
            m_timeLastLogoClick = now;
            if (m_countLogoClicks == 10)
            {
                if (m_debugUI is not null)
                {
                    // Tested before the toggle below, so the mediation debugger opens only when
                    // the panel is about to be shown, not when it is being hidden.
                    if (!m_debugUI.ActiveSelf)
                    {
                        PlatformServices.Hub?.Ads.ShowMediationDebugger();
                    }

                    m_debugUI.SetActive(!m_debugUI.ActiveSelf);
                }

                // Cleared even without a debug panel, so the next ten taps form a new series.
                m_countLogoClicks = 0;
                m_timeLastLogoClick = 0f;
            }
        }
        else
        {
            m_countLogoClicks = 0;
            m_timeLastLogoClick = 0f;
        }
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        switch (baseEvent.id)
        {
            case CarCrashEvent.ID:
            case CarStoppedEvent.ID:
                // The button waits until the level has settled on the miss (UpdateExtraResetButton).
                break;
            case ResetLevelEvent.ID:
            case LevelFinishConditionDoneEvent.ID:
                // Drops the settled time so the next attempt has to wait the full delay again, and
                // hides the button now rather than at the next frame.
                m_extraResetTiming.Clear();
                m_extraResetButton?.SceneObject.SetActive(false);
                break;
            case LoadSceneEvent.ID:
                m_extraResetTiming.Clear();
                m_extraResetButton?.SceneObject.SetActive(false);
                m_countLogoClicks = 0;
                m_timeLastLogoClick = 0f;
                // A new scene offers the hint again in place of skip level.
                m_hasGotHint = false;
                break;
        }
    }

    protected override void OnStarted()
    {
        m_debugUI = FindDebugPanel();
        var data = GameManager.Instance?.m_data;
        // Seeded with the saved balance; OnFrame supplies later targets. The duration falls back
        // to 1 when there is no game data.
        m_textCoinsAnimator = new UINumberTextAnimator(CurrentCoins(), true, data?.m_textAnimDuration ?? 1f, 0.001f);
        if (GameManager.AdmaxManager is { } admax)
        {
            m_adWatcherHint.Create(admax, (int)GameAdIds.rewarded, OnHintReward, _ => LogShown("hint"), _ => LogClosed("hint"));
            m_adWatcherSkipLevel.Create(admax, (int)GameAdIds.rewarded, OnSkipReward, _ => LogShown("skip"), _ => LogClosed("skip"));
        }

        if (m_extraResetButton is not null)
        {
            m_extraResetButton.SceneObject.SetActive(false);
            // The big reset button has no handler of its own: it does exactly what undo does.
            m_extraResetButton.OnClick.AddListener(OnClickedUndo);
        }

        m_buttonDisableStartElements?.OnClick.AddListener(OnClickedDisableStartElements);
        // Hands this window's spawner to the shared currency display, so coins earned elsewhere
        // fly to this counter. Without a spawner the display keeps what it had.
        if (GameManager.CurrencyDisplayManager is CurrencyDisplayManager display && m_coinFlyerSpawner is not null)
        {
            display.m_flyerSpawner = m_coinFlyerSpawner;
            display.m_flyerSpawnerData = m_coinFlyerData;
        }

        m_animator = GetComponent<Animator>();
        // The menu is the default and must be set before the chosen-level check below, which would
        // otherwise be overwritten.
        m_startElementsActive = true;
        m_animator?.SetBool(m_animParamStartElementsActive, true);
        if (GameManager.Instance is { StartedInChosenLevel: true })
        {
            // Started in a chosen level (--level): straight to the in-level HUD, as if the menu had been tapped away.
            SetStartElementsActive(false);
        }
        if (!m_subscribed)
        {
            EventManager.AddListener(this, CarCrashEvent.ID);
            EventManager.AddListener(this, ResetLevelEvent.ID);
            EventManager.AddListener(this, CarStoppedEvent.ID);
            EventManager.AddListener(this, LoadSceneEvent.ID);
            EventManager.AddListener(this, LevelFinishConditionDoneEvent.ID);
            m_subscribed = true;
        }
    }

    protected override void OnFrame()
    {
        var manager = GameManager.Instance;
        // Without game data the whole update is skipped and the window keeps its last look.
        if (manager?.m_data is not { } data)
        {
            return;
        }

        if (m_textCoinsAnimator is not null)
        {
            // The balance is polled, so a coin change from anywhere moves the counter without an
            // event. The cast below drops the fraction of the value in between.
            m_textCoinsAnimator.TargetValue = CurrentCoins();
            m_textCoinsAnimator.Update();
            LocalizedText.ShowNumber(m_textCoins, (long)m_textCoinsAnimator.CurrentValue);
        }

        // The label's key ("LEVEL {0}") makes the text; it is formatted again only when the number changes.
        int levelNumber = data.GetTopLevelIndex(manager.CurrentSceneTemplateIndex, out _) + 1;
        // The index counts from 0 and the label from 1: index 4 shows as level 5.
        foreach (var label in m_textsLevelIndex)
        {
            LocalizedText.ShowNumber(label, levelNumber);
        }

        UpdateAdButtons(data);

        var sfxOn = GameManager.SaveDataManager.Data.m_settings.sfxOn;
        if (m_soundImage is not null && m_soundOnOffSprites.Length >= 2)
        {
            m_soundImage.Sprite = sfxOn ? m_soundOnOffSprites[0] : m_soundOnOffSprites[1];
        }

        m_animator?.SetBool(m_animParamStartElementsActive, m_startElementsActive);
        m_parentStartElementsActive?.SetActive(m_startElementsActive);
        m_parentStartElementsInactive?.SetActive(!m_startElementsActive);
        UpdateExtraResetButton();
        UpdateDrawLimitBar();
    }

    /// <summary>While a path is drawn the bar shows the part of the level's draw budget that is left.</summary>
    private void UpdateDrawLimitBar()
    {
        if (m_drawLimitBar is not { } bar)
        {
            return;
        }

        var input = LevelManager.Instance?.InputHandler;
        // True only in a level with an input handler that is drawing, which is why input cannot be
        // null where the fill is set below.
        bool drawing = !m_startElementsActive && input is { IsDrawing: true };
        if (bar.SceneObject.ActiveSelf != drawing)
        {
            bar.SceneObject.SetActive(drawing);
        }

        if (drawing && bar.m_fillImage is { } fill)
        {
            fill.FillAmount = input!.DrawPercentage;
        }
    }

    protected override void OnDestruction()
    {
        m_adWatcherHint.Destroy();
        m_adWatcherSkipLevel.Destroy();
        if (m_subscribed)
        {
            EventManager.RemoveListener(this, CarCrashEvent.ID);
            EventManager.RemoveListener(this, ResetLevelEvent.ID);
            EventManager.RemoveListener(this, CarStoppedEvent.ID);
            EventManager.RemoveListener(this, LoadSceneEvent.ID);
            EventManager.RemoveListener(this, LevelFinishConditionDoneEvent.ID);
            m_subscribed = false;
        }
    }

    private void UpdateAdButtons(GameManagerData data)
    {
        // A value of 0 turns both rewarded-ad buttons off, whatever the hint flag says.
        if (data.ad_reward == 0)
        {
            m_buttonHint?.SceneObject.SetActive(false);
            m_buttonSkipLevel?.SceneObject.SetActive(false);
            return;
        }

        // With ads on, at most one of the two buttons is visible. It stays visible but not
        // interactable while its ad cannot be watched.
        if (m_hasGotHint)
        {
            m_buttonHint?.SceneObject.SetActive(false);
            if (m_buttonSkipLevel is not null)
            {
                m_buttonSkipLevel.SceneObject.SetActive(true);
                m_buttonSkipLevel.Interactable = CanWatch(m_adWatcherSkipLevel);
            }
        }
        else
        {
            if (m_buttonHint is not null)
            {
                m_buttonHint.SceneObject.SetActive(true);
                m_buttonHint.Interactable = CanWatch(m_adWatcherHint);
            }

            m_buttonSkipLevel?.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Needs permission, no ad already in progress on this watcher, and a loaded ad. It is asked
    /// each frame, so a button wakes up once its ad has loaded.
    /// </summary>
    private static bool CanWatch(RewardedAdWatcher watcher) =>
        GameManager.IsAllowedToShowRewardedAd() && !watcher.WaitingOnAd && watcher.IsAdLoaded;

    /// <summary>Shows the big reset button once the level has settled on a miss; hides it while it has not.</summary>
    private void UpdateExtraResetButton()
    {
        if (m_extraResetButton is not { } button)
        {
            return;
        }

        // Update runs only when the menu is closed, so the settled time stands still while it is
        // open. With a delay of 0.75 and frames of 0.25 s, the third settled frame in a row shows
        // the button; one unsettled frame starts the count from 0.
        bool show = !m_startElementsActive && m_extraResetTiming.Update(LevelManager.Instance, Time.DeltaTime, m_extraResetSettleTime);
        if (button.SceneObject.ActiveSelf != show)
        {
            button.SceneObject.SetActive(show);
        }
    }

    private void OnHintReward(AdmaxUserEarnedRewardEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward("hint");
        LevelManager.Instance?.ShowHint();
        // From the next frame UpdateAdButtons swaps the hint button for skip level.
        m_hasGotHint = true;
    }

    private void OnSkipReward(AdmaxUserEarnedRewardEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward("skip");
        GameManager.Instance?.LoadNextLevel();
    }

    private static void LogShown(string adName) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(adName);

    private static void LogClosed(string adName) => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(adName);

    private static void PlayClick() => AudioManager2D.Instance?.PlaySound(SoundNames.button_click);

    private static long CurrentCoins() => GameManager.SaveDataManager.GetCurrency((int)CurrencyType.Coin);

    /// <summary>
    /// Returns null when there is no template or no UI manager, so a button without its window does
    /// nothing more than its click and logging.
    /// </summary>
    private static UIElement? Open(Template? template, bool setOthersNonInteractable, UILayer layer) =>
        template is null ? null : UIManager.InstanceBase?.ActivateUniqueUIElement(template, UILifeTime.Permanent, setOthersNonInteractable, (int)layer);

    /// <summary>The debug panel is the first child of the scene's A/B-test component.</summary>
    private static SceneObject? FindDebugPanel()
    {
        var root = GameManager.Instance?.SceneObject;
        // Inactive objects are searched too, so the panel is found even when its parent is
        // switched off. With no manager, component or child the result is null, and the logo taps
        // then toggle nothing.
        var abTest = root?.GetComponentInChildren<ABTest>(includeInactive: true);
        return abTest is not null && abTest.Transform.ChildCount > 0 ? abTest.Transform.GetChild(0).SceneObject : null;
    }
}
