namespace TesselHelpers;

/// <summary>
/// The handle on interstitial ads: starts the show and reports shown and closed. Unlike the rewarded watcher it
/// reacts to every event of its ad id, whether or not it asked for the ad.
/// </summary>
public sealed class UnrewardedAdWatcher : IEventListener
{
    private AdmaxManager? m_admaxManager;
    private Action<AdmaxUnrewardedAdShownEvent>? m_adShownCallback;
    private Action<AdmaxClosedAdEvent>? m_adClosedCallback;
    private bool m_isCreated;

    public int AdId { get; set; }

    public bool WaitingOnAd { get; set; }

    public bool IsCreated => m_isCreated;

    public bool IsAdLoaded => m_admaxManager is not null && m_admaxManager.GetStateForAd(AdId) == AdmaxState.AdLoaded;

    public void Create(
        AdmaxManager admaxManager,
        int adId,
        Action<AdmaxUnrewardedAdShownEvent>? adShownCallback = null,
        Action<AdmaxClosedAdEvent>? adClosedCallback = null)
    {
        ArgumentNullException.ThrowIfNull(admaxManager);
        if (m_isCreated)
        {
            Destroy();
        }

        m_admaxManager = admaxManager;
        AdId = adId;
        m_adShownCallback = adShownCallback;
        m_adClosedCallback = adClosedCallback;
        WaitingOnAd = false;
        m_isCreated = true;

        EventManager.AddListener(this, AdmaxUnrewardedAdShownEvent.ID);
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
        EventManager.RemoveListener(this, AdmaxUnrewardedAdShownEvent.ID);
        EventManager.RemoveListener(this, AdmaxErrorEvent.ID);
        EventManager.RemoveListener(this, AdmaxClosedAdEvent.ID);
    }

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
        switch (baseEvent)
        {
            case AdmaxUnrewardedAdShownEvent shown when shown.adId == AdId:
                m_adShownCallback?.Invoke(shown);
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
