namespace TesselHelpers;

/// <summary>
/// What the rewarded and the interstitial watchers share: the ad they are bound to, the listener registration and
/// the show request. A watcher stops waiting when its ad closes or fails; subclasses decide which other events
/// they report.
/// </summary>
public abstract class AdWatcher : IEventListener
{
    private AdmaxManager? m_admaxManager;
    private uint[] m_registeredEventIds = [];
    private bool m_isCreated;

    public int AdId { get; set; }

    /// <summary>A show was requested and the ad has not closed (or failed) yet.</summary>
    public bool WaitingOnAd { get; set; }

    public bool IsCreated => m_isCreated;

    public bool IsAdLoaded => m_admaxManager is not null && m_admaxManager.GetStateForAd(AdId) == AdmaxState.AdLoaded;

    public void Destroy()
    {
        if (!m_isCreated)
        {
            return;
        }

        m_isCreated = false;
        foreach (uint eventId in m_registeredEventIds)
        {
            EventManager.RemoveListener(this, eventId);
        }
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

    public abstract void OnEvent(BaseEvent baseEvent);

    /// <summary>
    /// Binds the watcher to an ad and listens for the given events plus the error and closed events. A second
    /// bind replaces the first instead of registering twice.
    /// </summary>
    protected void Bind(AdmaxManager admaxManager, int adId, params uint[] shownEventIds)
    {
        ArgumentNullException.ThrowIfNull(admaxManager);
        if (m_isCreated)
        {
            Destroy();
        }

        m_admaxManager = admaxManager;
        AdId = adId;
        WaitingOnAd = false;
        m_isCreated = true;
        m_registeredEventIds = [.. shownEventIds, AdmaxErrorEvent.ID, AdmaxClosedAdEvent.ID];
        foreach (uint eventId in m_registeredEventIds)
        {
            EventManager.AddListener(this, eventId);
        }
    }

    /// <summary>Ends the wait on this watcher's ad when it closed or failed; true when the event was one of those.</summary>
    protected bool HandleClosedOrError(BaseEvent baseEvent, Action<AdmaxClosedAdEvent>? adClosedCallback)
    {
        switch (baseEvent)
        {
            case AdmaxClosedAdEvent closed when closed.adId == AdId:
                WaitingOnAd = false;
                adClosedCallback?.Invoke(closed);
                return true;

            case AdmaxErrorEvent error when error.adId == AdId:
                WaitingOnAd = false;
                return true;

            default:
                return false;
        }
    }
}
