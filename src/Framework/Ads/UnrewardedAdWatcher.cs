namespace TesselHelpers;

/// <summary>
/// The handle on interstitial ads: starts the show and reports shown and closed. Unlike the rewarded watcher it
/// reacts to every event of its ad id, whether or not it asked for the ad.
/// </summary>
public sealed class UnrewardedAdWatcher : AdWatcher
{
    private Action<AdmaxUnrewardedAdShownEvent>? m_adShownCallback;
    private Action<AdmaxClosedAdEvent>? m_adClosedCallback;

    public void Create(
        AdmaxManager admaxManager,
        int adId,
        Action<AdmaxUnrewardedAdShownEvent>? adShownCallback = null,
        Action<AdmaxClosedAdEvent>? adClosedCallback = null)
    {
        Bind(admaxManager, adId, AdmaxUnrewardedAdShownEvent.ID);
        m_adShownCallback = adShownCallback;
        m_adClosedCallback = adClosedCallback;
    }

    public override void OnEvent(BaseEvent baseEvent)
    {
        if (HandleClosedOrError(baseEvent, m_adClosedCallback))
        {
            return;
        }

        if (baseEvent is AdmaxUnrewardedAdShownEvent shown && shown.adId == AdId)
        {
            m_adShownCallback?.Invoke(shown);
        }
    }
}
