/*
 * Subscribes to the ad events on construction and turns each one received into a text line, in
 * order of arrival, so tests can compare whole sequences. It must exist before the first event a
 * test wants to see.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.Ads;

/// <summary>Records every ad event of the bus as "Kind:adId" lines.</summary>
internal sealed class AdEventRecorder : IEventListener
{
    public AdEventRecorder()
    {
        EventManager.AddListener(this, AdmaxInitEvent.ID);
        EventManager.AddListener(this, AdmaxRewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxUnrewardedAdShownEvent.ID);
        EventManager.AddListener(this, AdmaxUserEarnedRewardEvent.ID);
        EventManager.AddListener(this, AdmaxClosedAdEvent.ID);
        EventManager.AddListener(this, AdmaxErrorEvent.ID);
    }

    public List<string> Lines { get; } = [];

    /// <summary>
    /// A reward line also carries the amount, as in "Reward:0:1"; an error line leaves out the
    /// error code.
    /// </summary>
    public void OnEvent(BaseEvent baseEvent) => Lines.Add(baseEvent switch
    {
        AdmaxInitEvent => "Init",
        AdmaxRewardedAdShownEvent e => $"RewardedShown:{e.adId}",
        AdmaxUnrewardedAdShownEvent e => $"InterstitialShown:{e.adId}",
        AdmaxUserEarnedRewardEvent e => $"Reward:{e.adId}:{e.amount}",
        AdmaxClosedAdEvent e => $"Closed:{e.adId}",
        AdmaxErrorEvent e => $"Error:{e.adId}",
        _ => "?",
    });
}
