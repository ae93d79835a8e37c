using System.Globalization;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// Offered at the start of every few levels: a rewarded ad multiplies the coins picked up in the level that is
/// starting. The game is paused while the window is open.
/// </summary>
public class UIRandomBonusCoins : RewardedAdWindow
{
    public const string AdEventName = GameConstants.AdEventBonusCoins;

    public Button? m_buttonWatchAd;
    public Button? m_buttonClose;
    public Text? m_textCoinMultiplier;

    private bool m_buttonsWired;

    private bool m_holdsPause;

    protected override string RewardedAdEventName => AdEventName;

    public void OnClickedWatchAd()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        if (GameManager.IsAbleToWatchAnyAds())
        {
            RewardedAdWatcher.StartShowAd();
        }

        GameManager.FacebookManager?.LogAppEventRewardedAdClicked(AdEventName);
    }

    public void OnClickedClose()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.button_click);
        GameUIManager.Instance?.DeactivateUIElement(this);
    }

    /// <summary>The coins of the level being started count <c>m_randomBonusCoinsMultiplier</c> times.</summary>
    public override void GiveAdReward()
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
            UnbindRewardedAd();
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
        BindRewardedAd();

        int multiplier = GameManager.Instance?.m_data?.m_randomBonusCoinsMultiplier ?? 2;
        LocalizedText.ShowNumber(m_textCoinMultiplier, multiplier);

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

    protected override void OnDestruction()
    {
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
}
