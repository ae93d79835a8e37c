/*
 * Pays coins for watching a rewarded ad. The ad watcher exists only while the window is active:
 * activation creates it with three callbacks and deactivation destroys it. A click starts the ad,
 * the frame update decides whether the button can be pressed, and the reward callback credits the
 * coins and saves.
 */
using System.Globalization;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The coin shop: a small pop-up where a rewarded ad pays <see cref="GameManagerData.reward_amount_currency"/>
/// coins. It stays open after a reward, so the player may watch again as soon as pacing and ad loading allow.
/// </summary>
public class UIBuyCoins : UIWindow
{
    /// <summary>
    /// Sent with the shown, closed and reward log calls, so the three can be matched as one offer.
    /// </summary>
    public const string AdName = "currency";

    public Text? m_textCoins02Amount;
    public Button? m_buttonWatchAd;

    protected readonly RewardedAdWatcher m_rewardedAdWatcher = new();

    public RewardedAdWatcher AdWatcher => m_rewardedAdWatcher;

    public void OnClickedWatchAd()
    {
        if (GameManager.IsAbleToWatchAnyAds() || GameManager.IsAllowedToShowRewardedAd())
        {
            AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
            m_rewardedAdWatcher.StartShowAd();
        }
    }

    public void OnClickedClose()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        UIManager.InstanceBase?.DeactivateUIElement(this);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OutOfBoundsReaction = WndOutOfBoundsReaction.Disable;
        // Written once, from the same field that OnReward pays out, so the promise and the payment
        // agree.
        LocalizedText.ShowNumber(m_textCoins02Amount, GameManager.Data.reward_amount_currency);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (GameManager.AdmaxManager is { } admax)
        {
            m_rewardedAdWatcher.Create(admax, (int)GameAdIds.rewarded, OnReward, OnAdShown, OnAdClosed);
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        m_rewardedAdWatcher.Destroy();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (m_buttonWatchAd is not null)
        {
            // Polled, because loading and pacing can change without any call into this window. All
            // three conditions must hold.
            m_buttonWatchAd.Interactable = m_rewardedAdWatcher.IsAdLoaded
                && !m_rewardedAdWatcher.WaitingOnAd
                && GameManager.IsAllowedToShowRewardedAd();
        }
    }

    private void OnAdShown(AdmaxRewardedAdShownEvent shown) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(AdName);

    private void OnAdClosed(AdmaxClosedAdEvent closed) => GameManager.FacebookManager?.LogAppEventRewardedAdClosed(AdName);

    private void OnReward(AdmaxUserEarnedRewardEvent reward)
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.coin_collected);
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(AdName);
        SaveDataManager saveData = GameManager.SaveDataManager;
        saveData.AddCurrency((int)CurrencyType.Coin, GameManager.Data.reward_amount_currency, GameManager.Data.m_currencyDisplayFlyerDelay);
        // Saving comes after the credit, so that the written record contains the new coins.
        saveData.Save();
    }
}
