/*
 * Hands out daily rewards in a window steered by one state field, which each activation sets back
 * to the first claim. Clicks and ad callbacks change the save record or that state, and Refresh,
 * run every frame, derives cards, labels and buttons from both, so a handler need not update the
 * controls itself. Two ad watchers, one per offer, are set up at activation and destroyed at
 * deactivation, each with its own callbacks. A currency event sends flyers from the claimed card
 * to the coin label.
 */
using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The daily reward calendar: one card per day of the current page of the reward sequence. The player claims
/// the waiting reward plainly or doubled through a rewarded ad, and afterwards may claim the next day's reward in
/// advance through another rewarded ad. The save record holds the position in the sequence and the number of
/// rewards waiting (<see cref="DailyRewardCalendar"/> adds those as days pass).
/// </summary>
public class UIDailyReward : UIWindow, IEventListener
{
    /// <summary>Localisation key of the day's caption ("Day {0}").</summary>
    public const string DayKey = "day";
    public const string Claim2xAdName = "daily_claim2x";
    public const string ClaimAgainAdName = "daily_claim_again";

    /// <summary>
    /// The array length is the page size. An empty slot still takes up its day and is skipped when
    /// drawing.
    /// </summary>
    public UIDailyRewardItem?[] m_rewardItems = [];
    public Text? m_textDay;
    public Text? m_textNumCoins;
    public Button? m_buttonClaim2x;
    public Button? m_buttonClaimAgain;
    public Button? m_buttonClaim;
    public Button? m_buttonClose;

    /// <summary>The close cross in the window's corner, shown in every state: the player can always leave.</summary>
    public Button? m_buttonCloseX;
    public UIFlyerSpawnerData m_flyerData = new();

    protected readonly RewardedAdWatcher m_adWatcherClaim2x = new();
    protected readonly RewardedAdWatcher m_adWatcherClaimAgain = new();
    /// <summary>
    /// Selects the visible buttons and, in ClaimAgainOrClose, makes Refresh present one card as
    /// unlocked whatever the waiting count is.
    /// </summary>
    protected UIDailyRewardState m_state = UIDailyRewardState.ClaimOrClaim2x;
    protected UIFlyerSpawner? m_flyerSpawner;

    // What the labels show, so the per-frame refresh only writes texts that changed.
    private int m_shownPageBase = -1;
    private int m_shownDay = -1;
    /// <summary>
    /// long.MinValue means nothing shown yet; 0 would not do, being a real balance.
    /// </summary>
    private long m_shownCoins = long.MinValue;

    public UIDailyRewardState State => m_state;

    public RewardedAdWatcher AdWatcherClaim2x => m_adWatcherClaim2x;

    public RewardedAdWatcher AdWatcherClaimAgain => m_adWatcherClaimAgain;

    public void OnClickedClaim()
    {
        PlaySound(SoundNames.button_click);
        GameManager.SaveDataManager.ClaimNextDailyReward(1);
        GameManager.SaveDataManager.Save();
        m_state = UIDailyRewardState.ClaimAgainOrClose;
        Refresh();
    }

    public void OnClickedClaim2x()
    {
        PlaySound(SoundNames.button_click);
        m_state = UIDailyRewardState.ClaimAgainOrClose;
        if (GameManager.IsAbleToWatchAnyAds() || GameManager.IsAllowedToShowRewardedAd())
        {
            GameManager.FacebookManager?.LogAppEventRewardedAdClicked(Claim2xAdName);
            // Only starts the ad. The doubled claim is made in OnClaim2xReward, when the reward is
            // earned.
            m_adWatcherClaim2x.StartShowAd();
        }

        Refresh();
    }

    public void OnClickedClaimAgain()
    {
        PlaySound(SoundNames.button_click);
        if (GameManager.IsAbleToWatchAnyAds() || GameManager.IsAllowedToShowRewardedAd())
        {
            GameManager.FacebookManager?.LogAppEventRewardedAdClicked(ClaimAgainAdName);
            // The state is left alone here, so the offer remains when the ad brings no reward;
            // OnClaimAgainReward moves it to Done.
            m_adWatcherClaimAgain.StartShowAd();
        }
    }

    public void OnClickedClose()
    {
        PlaySound(SoundNames.button_click);
        UIManager.InstanceBase?.DeactivateUIElement(this);
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        // The length check also protects the remainder below from dividing by zero.
        if (baseEvent.id != CurrencyUpdateEvent.ID || m_flyerSpawner is null || m_rewardItems.Length == 0)
        {
            return;
        }

        // The flyers leave the card of the reward just claimed (start index - 1, wrapping to the last card).
        int n = m_rewardItems.Length;
        // The remainder of a negative number is negative in C#, hence the added n. With 7 cards,
        // start index 0 gives -1, then 6, the last card; start index 9 gives 8 % 7 = 1.
        int card = ((GameManager.SaveDataManager.Data.m_dailyRewardStartIndex - 1) % n + n) % n;
        m_flyerData.startTransform = m_rewardItems[card]?.Transform;
        m_flyerData.endTransform = m_textNumCoins?.Transform;
        m_flyerSpawner.Spawn(m_flyerData);
    }

    /// <summary>Shows the cards of the current page, the day, the balance and the buttons of the window state.</summary>
    public void Refresh()
    {
        SaveData data = GameManager.SaveDataManager.Data;
        int start = data.m_dailyRewardStartIndex;
        int count = data.m_dailyRewardCount;
        int n = m_rewardItems.Length;
        RewardDefinition[] definitions = GameManager.Data.m_dailyRewardItems;
        bool anyUnlocked = false;
        if (n > 0)
        {
            // Integer division rounds down to the first day of the page: with 7 cards and start 9,
            // 9 / 7 * 7 = 7, so the page covers indices 7 to 13.
            int pageBase = start / n * n;
            // After the first claim the next day is on offer in advance, so one card counts as
            // waiting even when the record holds none.
            int waiting = m_state == UIDailyRewardState.ClaimAgainOrClose ? 1 : count;
            // Card contents depend only on the page, so they are rebuilt when it changes, while
            // the card states below are set on every call.
            bool newPage = pageBase != m_shownPageBase;
            m_shownPageBase = pageBase;
            for (int i = 0; i < n; i++)
            {
                if (m_rewardItems[i] is not { } item)
                {
                    continue;
                }

                int d = pageBase + i;
                if (newPage)
                {
                    // The last page may reach past the sequence: with 10 definitions and 7 cards,
                    // the page from index 7 has only 3 left.
                    if (d < definitions.Length)
                    {
                        item.Create(definitions[d]);
                    }

                    item.ShowDay(i + 1);
                }

                // With page base 7, start 9 and 2 waiting, indices 7 and 8 are claimed, 9 and 10
                // unlocked, and 11 onwards locked.
                UIDailyRewardItem.State state = d < start ? UIDailyRewardItem.State.Claimed
                    : d < start + waiting ? UIDailyRewardItem.State.Unlocked
                    : UIDailyRewardItem.State.Locked;
                item.CardState = state;
                // Highlights just the first unlocked card, the next to be claimed. This works only
                // because anyUnlocked is updated after this line.
                item.Highlighted = state == UIDailyRewardItem.State.Unlocked && !anyUnlocked;
                anyUnlocked |= state == UIDailyRewardItem.State.Unlocked;
            }
        }

        if (anyUnlocked && m_textDay is not null && m_shownDay != start + 1)
        {
            // The index counts from 0 and the caption from 1. When no card is unlocked the label
            // keeps its last text.
            m_shownDay = start + 1;
            LocalizedText.Show(m_textDay, DayKey, start + 1);
        }

        long coins = GameManager.SaveDataManager.GetCoins();
        if (m_textNumCoins is not null && coins != m_shownCoins)
        {
            m_shownCoins = coins;
            LocalizedText.ShowNumber(m_textNumCoins, coins);
        }

        // ClaimOrClaim2x hides the close button and shows the claim buttons, ClaimAgainOrClose
        // shows claim-again and close, and Done leaves close alone. m_buttonCloseX is not touched
        // here.
        bool claimState = m_state == UIDailyRewardState.ClaimOrClaim2x;
        SetShown(m_buttonClose, !claimState);
        SetShown(m_buttonClaimAgain, m_state == UIDailyRewardState.ClaimAgainOrClose);
        SetShown(m_buttonClaim, claimState);
        SetShown(m_buttonClaim2x, claimState && anyUnlocked);
        if (claimState && m_buttonClaim2x is not null)
        {
            m_buttonClaim2x.Interactable = GameManager.IsAbleToWatchAnyAds() && GameManager.IsAllowedToShowRewardedAd();
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        // May be null; OnEvent then skips the flyers and the claims work without them.
        m_flyerSpawner = GetComponent<UIFlyerSpawner>();
        m_buttonClaim?.OnClick.AddListener(OnClickedClaim);
        m_buttonClaim2x?.OnClick.AddListener(OnClickedClaim2x);
        m_buttonClaimAgain?.OnClick.AddListener(OnClickedClaimAgain);
        m_buttonClose?.OnClick.AddListener(OnClickedClose);
        m_buttonCloseX?.OnClick.AddListener(OnClickedClose);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        // Each opening starts over, even if the last one ended in Done.
        m_state = UIDailyRewardState.ClaimOrClaim2x;
        if (GameManager.AdmaxManager is { } admax)
        {
            // Both watchers use the same ad id; their separate callbacks tell the two offers
            // apart.
            m_adWatcherClaim2x.Create(admax, (int)GameAdIds.rewarded, OnClaim2xReward, OnClaim2xShown, OnClaim2xClosed);
            m_adWatcherClaimAgain.Create(admax, (int)GameAdIds.rewarded, OnClaimAgainReward, OnClaimAgainShown, OnClaimAgainClosed);
        }

        EventManager.AddListener(this, CurrencyUpdateEvent.ID);
        // The record may have changed while the window was closed, so the remembered values are
        // cleared to make Refresh write the cards and labels anew.
        m_shownPageBase = -1;
        m_shownDay = -1;
        m_shownCoins = long.MinValue;
        Refresh();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // Pairs with AddListener in OnActivated, so a closed window launches no flyers on later
        // currency changes.
        EventManager.RemoveListener(this, CurrencyUpdateEvent.ID);
        m_adWatcherClaim2x.Destroy();
        m_adWatcherClaimAgain.Destroy();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        Refresh();
    }

    private static void PlaySound(string soundId) => AudioManager2D.Instance?.PlaySound(soundId);

    private static void SetShown(Button? button, bool shown)
    {
        // Refresh calls this every frame, so the object is switched only when its state differs.
        if (button is not null && button.SceneObject.ActiveSelf != shown)
        {
            button.SceneObject.SetActive(shown);
        }
    }

    private void OnClaim2xShown(AdmaxRewardedAdShownEvent shown) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(Claim2xAdName);

    private void OnClaim2xClosed(AdmaxClosedAdEvent closed) => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(Claim2xAdName);

    private void OnClaim2xReward(AdmaxUserEarnedRewardEvent reward)
    {
        // 2 claims the reward doubled, where the plain claim passes 1. No Refresh is needed, since
        // OnFrame redraws.
        GameManager.SaveDataManager.ClaimNextDailyReward(2);
        GameManager.SaveDataManager.Save();
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(Claim2xAdName);
    }

    private void OnClaimAgainShown(AdmaxRewardedAdShownEvent shown) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(ClaimAgainAdName);

    private void OnClaimAgainClosed(AdmaxClosedAdEvent closed) => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(ClaimAgainAdName);

    private void OnClaimAgainReward(AdmaxUserEarnedRewardEvent reward)
    {
        SaveData data = GameManager.SaveDataManager.Data;
        // The advance day is first added as a waiting reward and then claimed, so the order
        // matters. The clamp keeps the count within the cap: at the maximum, nothing is added.
        data.m_dailyRewardCount = Math.Clamp(data.m_dailyRewardCount + 1, 0, GameConstants.MaxDailyRewardsToUnlock);
        GameManager.SaveDataManager.ClaimNextDailyReward(1);
        GameManager.SaveDataManager.Save();
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(ClaimAgainAdName);
        // Takes the claim-again button away at the next Refresh, which limits the advance claim to
        // one per opening.
        m_state = UIDailyRewardState.Done;
    }
}
