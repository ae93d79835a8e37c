namespace TesselHelpers;

/// <summary>
/// A screen's handle on one rewarded ad: starts the show and reports shown, reward and closed for the ad it asked
/// for. While not waiting it ignores every ad event, so other screens' ads and late rewards never reach it.
/// </summary>
public sealed class RewardedAdWatcher : AdWatcher
{
    private Action<AdmaxUserEarnedRewardEvent>? m_rewardCallback;
    private Action<AdmaxRewardedAdShownEvent>? m_adShownCallback;
    private Action<AdmaxClosedAdEvent>? m_adClosedCallback;

    public void Create(
        AdmaxManager admaxManager,
        int adId,
        Action<AdmaxUserEarnedRewardEvent> rewardCallback,
        Action<AdmaxRewardedAdShownEvent>? adShownCallback = null,
        Action<AdmaxClosedAdEvent>? adClosedCallback = null)
    {
        ArgumentNullException.ThrowIfNull(admaxManager);
        ArgumentNullException.ThrowIfNull(rewardCallback);

        Bind(admaxManager, adId, AdmaxRewardedAdShownEvent.ID, AdmaxUserEarnedRewardEvent.ID);
        m_rewardCallback = rewardCallback;
        m_adShownCallback = adShownCallback;
        m_adClosedCallback = adClosedCallback;
    }

    public override void OnEvent(BaseEvent baseEvent)
    {
        if (!WaitingOnAd || HandleClosedOrError(baseEvent, m_adClosedCallback))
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
        }
    }
}
