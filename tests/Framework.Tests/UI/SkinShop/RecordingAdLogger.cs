/*
 * Turns each ad callback into one string appended to Lines in call order, so a test can compare a
 * whole ad run, absent steps included, with a single list; the "inter-" prefix keeps unrewarded
 * steps apart from rewarded ones.
 */
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SkinShop;

/// <summary>Keeps every ad step it is told as "step:name".</summary>
internal sealed class RecordingAdLogger : IAdEventLogger
{
    public List<string> Lines { get; } = [];

    public void LogAppEventRewardedAdClicked(string adName) => Lines.Add("click:" + adName);

    public void LogAppEventRewardedAdShown(string adName) => Lines.Add("shown:" + adName);

    public void LogAppEventRewardedAdClosed(string adName) => Lines.Add("closed:" + adName);

    public void LogAppEventRewardedAdReceivedReward(string adName) => Lines.Add("reward:" + adName);

    public void LogAppEventUnrewardedAdShown(string adName) => Lines.Add("inter-shown:" + adName);

    public void LogAppEventUnrewardedAdClosed(string adName) => Lines.Add("inter-closed:" + adName);
}
