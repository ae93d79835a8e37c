using System.Globalization;
using Fletch.Engine.UI;
using TesselHelpers;
using Timer = TesselHelpers.Timer;

namespace Assets.Scripts.Game;

/// <summary>
/// Offered at the start of every few levels: a rewarded ad multiplies the coins picked up in the level that is
/// starting. The game is paused while the window is open.
/// </summary>
public class UIRandomBonusCoins : UIWindow
{
    public const string AdEventName = GameConstants.AdEventBonusCoins;

    public Button? m_buttonWatchAd;
    public Button? m_buttonClose;
    public Text? m_textCoinMultiplier;
    public float m_closeAfterUnlockTime = 1f;

    [NonSerialized]
    private readonly RewardedAdWatcher m_adWatcher = new();

    [NonSerialized]
    private readonly Timer m_closeTimer = new();

    [NonSerialized]
    private bool m_buttonsWired;

    [NonSerialized]
    private bool m_holdsPause;

    public RewardedAdWatcher RewardedAdWatcher => m_adWatcher;

    public Timer CloseTimer => m_closeTimer;

    public void OnClickedWatchAd()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        if (GameManager.IsAbleToWatchAnyAds())
        {
            m_adWatcher.StartShowAd();
        }

        GameManager.FacebookManager?.LogAppEventRewardedAdClicked(AdEventName);
    }

    public void OnClickedClose()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        GameUIManager.Instance?.DeactivateUIElement(this);
    }

    /// <summary>The coins of the level being started count <c>m_randomBonusCoinsMultiplier</c> times.</summary>
    public void GiveAdReward()
    {
        if (LevelManager.Instance is { } level)
        {
            level.BonusCoinsMultiplier = GameManager.Instance?.m_data?.m_randomBonusCoinsMultiplier ?? 2;
        }
    }

    public override void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        bool wasOpen = SceneObject.ActiveInHierarchy && !IsClosing;
        base.StartClose(finalAction);
        if (wasOpen)
        {
            m_adWatcher.Destroy();
            ReleasePause();
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!m_buttonsWired)
        {
            m_buttonsWired = true;
            m_buttonWatchAd?.OnClick.AddListener(OnClickedWatchAd);
            m_buttonClose?.OnClick.AddListener(OnClickedClose);
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (GameManager.AdmaxManager is { } admax)
        {
            m_adWatcher.Create(admax, (int)GameAdIds.rewarded, OnReward, OnAdShown, OnAdClosed);
        }

        int multiplier = GameManager.Instance?.m_data?.m_randomBonusCoinsMultiplier ?? 2;
        if (m_textCoinMultiplier is not null)
        {
            m_textCoinMultiplier.Value = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier);
        }

        m_closeTimer.Stop();
        if (!m_holdsPause && GameManager.Instance is { } manager)
        {
            manager.AddPause();
            m_holdsPause = true;
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        ReleasePause();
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
        m_adWatcher.Destroy();
        ReleasePause();
        base.OnDestruction();
    }

    /// <summary>Gives back this window's pause request once, however the window went away.</summary>
    private void ReleasePause()
    {
        if (m_holdsPause)
        {
            m_holdsPause = false;
            GameManager.Instance?.RemovePause();
        }
    }

    private static void OnAdShown(AdmaxRewardedAdShownEvent _) => GameManager.FacebookManager?.LogAppEventRewardedAdShown(AdEventName);

    private void OnAdClosed(AdmaxClosedAdEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdClosed(AdEventName);
        m_closeTimer.Start(m_closeAfterUnlockTime);
    }

    private void OnReward(AdmaxUserEarnedRewardEvent _)
    {
        GameManager.FacebookManager?.LogAppEventRewardedAdReceivedReward(AdEventName);
        GiveAdReward();
    }
}
