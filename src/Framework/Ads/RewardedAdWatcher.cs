namespace TesselHelpers;

/// <summary>
/// A screen's handle on one rewarded ad: starts the show and reports shown, reward and closed for the ad it asked
/// for. While not waiting it ignores every ad event, so other screens' ads and late rewards never reach it.
/// </summary>
public sealed class RewardedAdWatcher : IEventListener
{
    private AdmaxManager? m_admaxManager;
    private Action<AdmaxUserEarnedRewardEvent>? m_rewardCallback;
    private Action<AdmaxRewardedAdShownEvent>? m_adShownCallback;
    private Action<AdmaxClosedAdEvent>? m_adClosedCallback;
    private bool m_isCreated;

    public int AdId { get; set; }

    /// <summary>A show was requested and the ad has not closed (or failed) yet.</summary>
    public bool WaitingOnAd { get; set; }

    public bool IsCreated => m_isCreated;

    public bool IsAdLoaded => m_admaxManager is not null && m_admaxManager.GetStateForAd(AdId) == AdmaxState.AdLoaded;

    public void Create(
        AdmaxManager admaxManager,
        int adId,
        Action<AdmaxUserEarnedRewardEvent> rewardCallback,
        Action<AdmaxRewardedAdShownEvent>? adShownCallback = null,
        Action<AdmaxClosedAdEvent>? adClosedCallback = null)
    {
        ArgumentNullException.ThrowIfNull(admaxManager);
        ArgumentNullException.ThrowIfNull(rewardCallback);

        // A second Create replaces the first instead of registering twice.
        if (m_isCreated)
        {
            Destroy();
        }

        m_admaxManager = admaxManager;
        AdId = adId;
        m_rewardCallback = rewardCallback;
        m_adShownCallback = adShownCallback;
        m_adClosedCallback = adClosedCallback;
        WaitingOnAd = false;
        m_isCreated = true;

        EventManager.AddListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxUserEarnedRewardEvent.ID);
        EventManager.AddListener(this, AdmaxErrorEvent.ID);
        EventManager.AddListener(this, AdmaxClosedAdEvent.ID);
    }

    public void Destroy()
    {
        if (!m_isCreated)
        {
            return;
        }

        m_isCreated = false;
        EventManager.RemoveListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.RemoveListener(this, AdmaxUserEarnedRewardEvent.ID);
        EventManager.RemoveListener(this, AdmaxErrorEvent.ID);
        EventManager.RemoveListener(this, AdmaxClosedAdEvent.ID);
    }

    /// <summary>Requests the ad; does nothing while an earlier request is still waiting.</summary>
    public void StartShowAd()
    {
        if (WaitingOnAd || m_admaxManager is null)
        {
            return;
        }

        WaitingOnAd = true;
        m_admaxManager.ShowAd(AdId);
    }

    public void OnEvent(BaseEvent baseEvent)
    {
        if (!WaitingOnAd)
        {
            return;
        }

        switch (baseEvent)
        {
            case AdmaxRewardedAdShownEvent shown when shown.adId == AdId:
                m_adShownCallback?.Invoke(shown);
                break;

            case AdmaxUserEarnedRewardEvent reward when reward.adId == AdId:
                m_rewardCallback?.Invoke(reward);
                break;

            case AdmaxClosedAdEvent closed when closed.adId == AdId:
                WaitingOnAd = false;
                m_adClosedCallback?.Invoke(closed);
                break;

            case AdmaxErrorEvent error when error.adId == AdId:
                WaitingOnAd = false;
                break;
        }
    }
}
