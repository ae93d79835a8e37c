/*
 * Runs one visit to a room of reward chests. Activation fills the chests and, only if that
 * succeeds, sets up the ad watcher, the pause and the event subscription; Leave undoes these and
 * is reached from closing, deactivation and destruction. Opening a chest spends a key, claims the
 * reward and saves, then queues an event whose handler only launches coin flyers. The frame update
 * polls the key balance and drives one timer through two phases, the wait for the close button and
 * its fade. An ad reward adds keys and resets that cycle.
 */
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// The chest room of the win screen: a row of closed chests, one key per opening, the key balance topped up to
/// three on entry. One chest may hold a locked skin, the others coin amounts drawn without repetition. Without keys
/// the player may watch a rewarded ad for more; after a wait the close button fades in. The game is paused while
/// the room is open.
/// </summary>
public class UIRandomChests : UIWindow, IEventListener
{
    public const string AdEventName = GameConstants.AdEventGetKeys;
    public const string UnlockSource = "chest_room";
    public const string TooFewCoinValuesError = "too less chest reward coin values configured!";

    public UIChestElement[] m_chestElements = [];
    public SceneObject[] m_keys = [];
    public Button? m_buttonGetKeys;
    public Button? m_buttonClose;
    public Image? m_imgTopPrice;
    public SceneObject? m_objTopPrice;
    public SceneObject? m_objAllSkinsUnlocked;
    public UIFlyerSpawnerData? m_flyerData;
    public float m_timeCloseAppears = 5f;
    public float m_closeLerpTime = 1f;

    /// <summary>Read by nothing: the room leaves through its close button.</summary>
    public float m_autoContinueTime = 2f;

    private readonly RewardedAdWatcher m_adWatcher = new();

    /// <summary>
    /// Chests opened in this visit, in opening order. Its count, compared with the number of
    /// chests, tells whether any is left.
    /// </summary>
    private readonly List<int> m_openedChestIndices = [];

    /// <summary>
    /// The close button's graphics, inactive children included, gathered at activation so that the
    /// fade can set their alpha together.
    /// </summary>
    private readonly List<Graphic> m_buttonCloseGraphics = [];

    /// <summary>
    /// Serves both phases in turn: m_timeCloseAppears for the wait, then m_closeLerpTime for the
    /// fade. m_closeTimerIsLerping tells which one is running.
    /// </summary>
    private readonly Timer m_closeAppearTimer = new();

    private bool m_closeTimerIsLerping;

    private UIFlyerSpawner? m_flyerSpawner;

    /// <summary>
    /// Keeps the click listeners from being added twice should OnCreated run again.
    /// </summary>
    private bool m_buttonsWired;

    /// <summary>
    /// True while this window has an AddPause outstanding, so that Leave takes back one pause and
    /// not somebody else's.
    /// </summary>
    private bool m_holdsPause;

    private bool m_subscribed;

    public RewardedAdWatcher RewardedAdWatcher => m_adWatcher;

    public IReadOnlyList<int> OpenedChestIndices => m_openedChestIndices;

    public Timer CloseAppearTimer => m_closeAppearTimer;

    public bool CloseTimerIsLerping => m_closeTimerIsLerping;

    private static long KeyBalance => GameManager.SaveDataManager.GetCurrency((int)CurrencyType.Key);

    public bool IsAbleToOpen() => m_openedChestIndices.Count < m_chestElements.Length && KeyBalance > 0;

    public void OnClickedOpen(UIChestElement element)
    {
        // A refused click only plays the error sound: no key is spent and nothing is saved.
        if (!IsAbleToOpen() || element.Opened)
        {
            PlaySound(SoundNames.button_click_error);
            return;
        }

        PlaySound(SoundNames.button_click);
        // The covers come off before the payout, so a second click on a covered chest is refused
        // by the check above instead of costing another key.
        element.Opened = true;
        m_openedChestIndices.Add(element.Index);

        SaveDataManager save = GameManager.SaveDataManager;
        float delay = GameManager.Instance?.m_data?.m_currencyDisplayFlyerDelay ?? 1f;
        save.AddCurrency((int)CurrencyType.Key, -1, delay);
        // Both fields are passed for either kind of chest: a coin chest of 50 gives numCoins 50
        // and skinIndex -1, a skin chest gives 0 coins and its skin index.
        save.ClaimRewardItem(new RewardDefinition { numCoins = element.NumCoinsReward, skinIndex = element.SkinIndexReward }, UnlockSource, 1);
        save.Save();
        // The reward is already booked here; the event only starts the visual part in OnEvent.
        EventManager.QueueEvent(new ChestOpenedEvent(element.Index));
    }

    public void SetChestOpened(int index, bool opened) => m_chestElements[index].Opened = opened;

    public void OnClickedWatchAdToGetKeys()
    {
        if (!GameManager.IsAbleToWatchAnyAds())
        {
            return;
        }

        PlaySound(SoundNames.button_click);
        m_adWatcher.StartShowAd();
        GameManager.FacebookManager?.LogAppEventRewardedAdClicked(AdEventName);
    }

    public void OnClickedClose()
    {
        PlaySound(SoundNames.button_click);
        Continue();
    }

    /// <summary>
    /// Sets the window's own flag without calling the base version. The close button's Interactable
    /// is left alone, because OnFrame reads it as "not yet revealed".
    /// </summary>
    public override void SetInteractable(bool interactable) => Interactable = interactable;

    public override void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        // Read before the base call, which can change both values. Leaving at the start of the
        // close ends the pause without waiting for OnDeactivated.
        bool wasOpen = SceneObject.ActiveInHierarchy && !IsClosing;
        base.StartClose(finalAction);
        if (wasOpen)
        {
            Leave();
        }
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        if (baseEvent is not ChestOpenedEvent opened || opened.chestIndex < 0 || opened.chestIndex >= m_chestElements.Length)
        {
            return;
        }

        UIChestElement chest = m_chestElements[opened.chestIndex];
        // A skin chest has no coins to send flying, so it spawns nothing.
        if (!chest.IsSkinChest && m_flyerData is not null && m_flyerSpawner is not null)
        {
            m_flyerData.startTransform = chest.Transform;
            m_flyerSpawner.Spawn(m_flyerData);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_flyerSpawner = GetComponent<UIFlyerSpawner>();
        if (!m_buttonsWired)
        {
            m_buttonsWired = true;
            m_buttonGetKeys?.OnClick.AddListener(OnClickedWatchAdToGetKeys);
            m_buttonClose?.OnClick.AddListener(OnClickedClose);
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        SaveDataManager save = GameManager.SaveDataManager;

        // The get-keys button promises what the ad pays.
        if (m_buttonGetKeys?.SceneObject.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } offer)
        {
            offer.SetNumber(GameManager.Instance?.m_data?.m_adRewardKeys ?? 3);
        }

        // Topped up in the record directly: no currency event, no save.
        if (save.GetCurrency((int)CurrencyType.Key) < GameConstants.MinChestKeysToOpenWindow)
        {
            // Raises the balance to the minimum and does not add to it: a player with 1 key ends
            // at the minimum, and a higher balance is kept.
            save.Data.m_currencies[(int)CurrencyType.Key] = GameConstants.MinChestKeysToOpenWindow;
        }

        m_openedChestIndices.Clear();
        m_buttonCloseGraphics.Clear();
        // Must come before ResetCloseButton, which sets the alpha of the graphics collected here.
        m_buttonClose?.SceneObject.GetComponentsInChildren(m_buttonCloseGraphics, includeInactive: true);
        ResetCloseButton();

        // If filling fails, the visit takes no pause and no subscription, and both flags stay as
        // they were.
        if (FillChests(save))
        {
            if (GameManager.AdmaxManager is { } admax)
            {
                m_adWatcher.Create(admax, (int)GameAdIds.rewarded, OnReward, OnAdShown, OnAdClosed);
            }

            // The flag keeps a repeated activation from stacking a second pause that Leave would
            // not take back.
            if (!m_holdsPause && GameManager.Instance is { } manager)
            {
                manager.AddPause();
                m_holdsPause = true;
            }

            if (!m_subscribed)
            {
                EventManager.AddListener(this, ChestOpenedEvent.ID);
                m_subscribed = true;
            }

            UpdateStuff();
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // Leave may already have run from StartClose; its flags keep the pause and the
        // subscription from being released twice.
        Leave();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        UpdateStuff();
        // Started only from the disabled state, otherwise each frame would restart the wait. Once
        // running, the wait is not tied to the condition any more; only ResetCloseButton cancels
        // it.
        if (m_buttonClose is not null && !m_buttonClose.Interactable && m_closeAppearTimer.State == TimerState.Disabled && ShouldStartCloseWait())
        {
            m_closeAppearTimer.Start(m_timeCloseAppears);
        }

        // The room holds a game pause, so the timer runs on unscaled time.
        m_closeAppearTimer.UpdateUnscaled();

        // Written every frame while hidden or fading: the window's opening animation tints the same graphics.
        if (m_buttonClose is not null && !m_buttonClose.Interactable)
        {
            // Comes before the elapsed check below, so the last frame of the fade still writes its
            // alpha before the button becomes interactable and these writes stop.
            SetCloseAlpha(m_closeTimerIsLerping ? m_closeAppearTimer.Progress : 0f);
        }

        if (m_closeAppearTimer.Elapsed)
        {
            // The first elapse ends the wait and reuses the timer for the fade; the second ends
            // the fade. With the defaults of 5 and 1, the button becomes usable about 6 seconds
            // after the wait began.
            if (!m_closeTimerIsLerping)
            {
                m_closeAppearTimer.Start(m_closeLerpTime);
                m_closeTimerIsLerping = true;
            }
            else
            {
                if (m_buttonClose is not null)
                {
                    m_buttonClose.Interactable = true;
                }

                m_closeAppearTimer.Stop();
                m_closeTimerIsLerping = false;
            }
        }
    }

    protected override void OnDestruction()
    {
        // Covers a window destroyed while still open, which would otherwise keep its pause and
        // subscription.
        Leave();
        base.OnDestruction();
    }

    /// <summary>
    /// The wait for the close button starts once no key is left, and also once every chest is open with keys to
    /// spare, so that a visit always has a way out.
    /// </summary>
    private bool ShouldStartCloseWait() => KeyBalance == 0 || m_openedChestIndices.Count >= m_chestElements.Length;

    private bool FillChests(SaveDataManager save)
    {
        // Drawn even when no locked skin exists; that position then receives coins like the
        // others.
        int skinChestPosition = GameRandom.Range(0, m_chestElements.Length);
        List<int> skins = save.GetLockedSkinIndices((int)SkinFlags.SpecialPopup1);
        // A new list, so removing drawn values below leaves the configured ones untouched. Missing
        // data gives an empty list.
        List<int> coinValues = [.. GameManager.Instance?.m_data?.m_chestRewardCoinValues ?? []];
        // One value per chest is required even if a skin takes a place, so the draw below cannot
        // run dry. The check precedes every Create, so a failure changes no chest.
        if (coinValues.Count < m_chestElements.Length)
        {
            Log.Error(TooFewCoinValuesError);
            return false;
        }

        int skinOffered = -1;
        for (int i = 0; i < m_chestElements.Length; i++)
        {
            if (i == skinChestPosition && skins.Count > 0)
            {
                skinOffered = skins[GameRandom.Range(0, skins.Count)];
                m_chestElements[i].Create(i, 0, skinOffered, OnClickedOpen);
            }
            else
            {
                int pick = GameRandom.Range(0, coinValues.Count);
                m_chestElements[i].Create(i, coinValues[pick], -1, OnClickedOpen);
                // Removing the drawn entry prevents its reuse; a value configured twice can still
                // appear in two chests.
                coinValues.RemoveAt(pick);
            }
        }

        if (skinOffered != -1)
        {
            if (m_imgTopPrice is not null)
            {
                // Shows the very skin hidden in this visit's chest, not a general preview.
                m_imgTopPrice.Sprite = SkinSystem.Instance?.GetSkinData(skinOffered)?.m_icon;
            }

            m_objTopPrice?.SetActive(true);
            m_objAllSkinsUnlocked?.SetActive(false);
        }
        else
        {
            m_objTopPrice?.SetActive(false);
            m_objAllSkinsUnlocked?.SetActive(true);
        }

        return true;
    }

    /// <summary>The get-keys button and the key icons follow the balance.</summary>
    private void UpdateStuff()
    {
        long keys = KeyBalance;
        // Offered only when it helps: no key left, a chest still closed, and an ad loaded that is
        // not already pending.
        m_buttonGetKeys?.SceneObject.SetActive(
            keys == 0 && m_openedChestIndices.Count < m_chestElements.Length && m_adWatcher.IsAdLoaded && !m_adWatcher.WaitingOnAd);
        for (int i = 0; i < m_keys.Length; i++)
        {
            // With 2 keys, icons 0 and 1 are lit; a balance above the icon count lights them all.
            m_keys[i]?.SetActive(i < keys);
        }
    }

    /// <summary>
    /// Puts the close button back to the start of its cycle: hidden, not interactable, timer
    /// disabled. OnFrame starts the wait again when ShouldStartCloseWait holds.
    /// </summary>
    private void ResetCloseButton()
    {
        if (m_buttonClose is not null)
        {
            m_buttonClose.Interactable = false;
        }

        m_closeAppearTimer.Stop();
        m_closeTimerIsLerping = false;
        SetCloseAlpha(0f);
    }

    private void SetCloseAlpha(float alpha)
    {
        foreach (Graphic graphic in m_buttonCloseGraphics)
        {
            Color color = graphic.Color;
            // Replaces only the alpha, so each graphic keeps its own tint.
            graphic.Color = new Color(color.R, color.G, color.B, alpha);
        }
    }

    private void Continue() => GameUIManager.Instance?.DeactivateUIElement(this);

    /// <summary>Ends the visit's subscriptions, ad watcher and pause once, however the window went away.</summary>
    private void Leave()
    {
        if (m_subscribed)
        {
            EventManager.RemoveListener(this, ChestOpenedEvent.ID);
            m_subscribed = false;
        }

        // Not guarded by a flag: it runs on each call of Leave, even when no watcher was created
        // in this visit.
        m_adWatcher.Destroy();
        if (m_holdsPause)
        {
            m_holdsPause = false;
            GameManager.Instance?.RemovePause();
        }
    }

    private static void OnAdShown(AdmaxRewardedAdShownEvent _) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(AdEventName);

    private static void OnAdClosed(AdmaxClosedAdEvent _) => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(AdEventName);

    private void OnReward(AdmaxUserEarnedRewardEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(AdEventName);
        int keys = GameManager.Instance?.m_data?.m_adRewardKeys ?? 3;
        GameManager.SaveDataManager.AddCurrency((int)CurrencyType.Key, keys, GameManager.Instance?.m_data?.m_currencyDisplayFlyerDelay ?? 1f);
        // With new keys the player can open chests again, so a close button that was waiting,
        // fading or visible is hidden until the wait condition is met anew.
        ResetCloseButton();
    }

    private static void PlaySound(string id) => AudioManager2D.Instance?.PlaySound(id);
}
