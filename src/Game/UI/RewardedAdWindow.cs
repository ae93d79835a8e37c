using Fletch.Engine.UI;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// A window whose reward is claimed by watching a rewarded ad. While open it listens for the rewarded unit (and lets
/// go however it goes away), logs the ad's steps under its own placement name, gives the reward when the ad pays,
/// and closes itself <see cref="m_closeAfterUnlockTime"/> unscaled seconds after the ad closed or a free claim.
/// </summary>
public abstract class RewardedAdWindow : UIWindow
{
    public float m_closeAfterUnlockTime = 1f;

    private readonly RewardedAdWatcher m_rewardedAdWatcher = new();

    private readonly Timer m_closeTimer = new();

    public RewardedAdWatcher RewardedAdWatcher => m_rewardedAdWatcher;

    public Timer CloseTimer => m_closeTimer;

    /// <summary>Whether the game data switched rewarded ads off: claims are then free.</summary>
    protected static bool RewardedAdsSwitchedOff => (GameManager.Instance?.m_data?.ad_reward ?? 1) == 0;

    /// <summary>The placement name of this window's ad steps in the app events.</summary>
    protected abstract string RewardedAdEventName { get; }

    /// <summary>Gives what the window offers: when the ad paid, or at once for a free claim.</summary>
    public abstract void GiveAdReward();

    /// <summary>Starts listening for the rewarded ad unit; call when the window opens.</summary>
    protected void BindRewardedAd()
    {
        if (GameManager.AdmaxManager is { } admax)
        {
            m_rewardedAdWatcher.Create(admax, (int)GameAdIds.rewarded, OnReward, OnAdShown, OnAdClosed);
        }
    }

    /// <summary>Stops listening for the rewarded ad unit (again without harm).</summary>
    protected void UnbindRewardedAd() => m_rewardedAdWatcher.Destroy();

    /// <summary>
    /// The claim button: free while rewarded ads are switched off (the window then closes a moment later), else it
    /// shows the ad, and <paramref name="closeButton"/> waits for it.
    /// </summary>
    protected void ClaimWithRewardedAd(Button? closeButton)
    {
        if (RewardedAdsSwitchedOff)
        {
            GiveAdReward();
            m_closeTimer.Start(m_closeAfterUnlockTime);
        }
        else if (GameManager.IsAbleToWatchAnyAds())
        {
            if (closeButton is not null)
            {
                closeButton.Interactable = false;
            }

            m_rewardedAdWatcher.StartShowAd();
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        m_closeTimer.Stop();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        m_closeTimer.Stop();
        UnbindRewardedAd();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        m_closeTimer.UpdateUnscaled();
        if (m_closeTimer.Elapsed)
        {
            m_closeTimer.Stop();
            GameUIManager.Instance?.DeactivateUIElement(this);
        }
    }

    protected override void OnDestruction()
    {
        UnbindRewardedAd();
        base.OnDestruction();
    }

    private void OnAdShown(AdmaxRewardedAdShownEvent _) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(RewardedAdEventName);

    private void OnAdClosed(AdmaxClosedAdEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdClosed(RewardedAdEventName);
        m_closeTimer.Start(m_closeAfterUnlockTime);
    }

    private void OnReward(AdmaxUserEarnedRewardEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(RewardedAdEventName);
        GiveAdReward();
    }
}
