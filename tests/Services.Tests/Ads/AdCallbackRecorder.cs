/*
 * Subscribes to the ad SDK's events on construction and turns each callback into a line of text
 * stamped with the rig's time. Calls and Times run in parallel: Add appends to both and Clear
 * empties both, so one index fits either list. Callbacks raised before construction are missed,
 * which tests use to leave setup steps out of their expected lists.
 */
using Fletch.Services.Ads;

namespace Fletch.Services.Tests.Ads;

/// <summary>Records every ad SDK callback as "Name unit [detail]" in delivery order.</summary>
internal sealed class AdCallbackRecorder
{
    private readonly ServiceTestRig m_rig;

    public AdCallbackRecorder(ServiceTestRig rig)
    {
        // Set before the subscriptions because Add reads the clock through it.
        m_rig = rig;
        var sdk = rig.Hub.Ads;
        sdk.SdkInitialized += c => Add($"SdkInitialized {c.ConsentDialogState}");
        sdk.RewardedAdLoaded += id => Add($"RewardedAdLoaded {id}");
        // Error codes are written by their enum names, so expected strings such as "NoFill" depend
        // on those names.
        sdk.RewardedAdLoadFailed += (id, code) => Add($"RewardedAdLoadFailed {id} {code}");
        sdk.RewardedAdDisplayed += id => Add($"RewardedAdDisplayed {id}");
        sdk.RewardedAdDisplayFailed += (id, code) => Add($"RewardedAdDisplayFailed {id} {code}");
        sdk.RewardedAdReceivedReward += (id, label, amount) => Add($"RewardedAdReceivedReward {id} {label} {amount}");
        sdk.RewardedAdHidden += id => Add($"RewardedAdHidden {id}");
        sdk.InterstitialLoaded += id => Add($"InterstitialLoaded {id}");
        sdk.InterstitialLoadFailed += (id, code) => Add($"InterstitialLoadFailed {id} {code}");
        sdk.InterstitialDisplayed += id => Add($"InterstitialDisplayed {id}");
        sdk.InterstitialDisplayFailed += (id, code) => Add($"InterstitialDisplayFailed {id} {code}");
        sdk.InterstitialHidden += id => Add($"InterstitialHidden {id}");
    }

    public List<string> Calls { get; } = [];

    /// <summary>Time (rig clock) at which each call arrived, same order as <see cref="Calls"/>.</summary>
    public List<double> Times { get; } = [];

    public void Clear()
    {
        Calls.Clear();
        Times.Clear();
    }

    private void Add(string call)
    {
        Calls.Add(call);
        Times.Add(m_rig.Time);
    }
}
