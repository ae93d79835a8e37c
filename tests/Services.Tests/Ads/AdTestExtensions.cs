/*
 * Extends the test rig with ad helpers that let one test body run for both rewarded and
 * interstitial ads. Load, Show and IsReady choose the SDK call by kind, and the waiting forms also
 * advance time by the configured delay plus one frame. InitializeAds has to run first, as the SDK
 * answers earlier calls with failures.
 */
using Fletch.Services.Ads;

namespace Fletch.Services.Tests.Ads;

internal static class AdTestExtensions
{
    /// <summary>
    /// Everything but Rewarded counts as an interstitial here, so a Banner kind would get the wrong
    /// unit.
    /// </summary>
    public static string UnitOf(AdKind kind) => kind == AdKind.Rewarded ? ServiceTestRig.RewardedUnit : ServiceTestRig.InterstitialUnit;

    /// <summary>
    /// Gives the prefix of the recorder's callback names, so Name(kind) + "Loaded" matches its
    /// text.
    /// </summary>
    public static string Name(AdKind kind) => kind == AdKind.Rewarded ? "RewardedAd" : "Interstitial";

    public static void InitializeAds(this ServiceTestRig rig)
    {
        rig.Hub.Ads.SetSdkKey(ServiceTestRig.SdkKey);
        rig.Hub.Ads.InitializeSdk();
        rig.Advance(rig.Settings.Ads.InitDelaySeconds + ServiceTestRig.Frame);
        Assert.True(rig.Hub.Ads.IsInitialized);
    }

    public static void Load(this ServiceTestRig rig, AdKind kind)
    {
        if (kind == AdKind.Rewarded)
        {
            rig.Hub.Ads.LoadRewardedAd(UnitOf(kind));
        }
        else
        {
            rig.Hub.Ads.LoadInterstitial(UnitOf(kind));
        }
    }

    public static bool IsReady(this ServiceTestRig rig, AdKind kind) => kind == AdKind.Rewarded
        ? rig.Hub.Ads.IsRewardedAdReady(UnitOf(kind))
        : rig.Hub.Ads.IsInterstitialReady(UnitOf(kind));

    public static void Show(this ServiceTestRig rig, AdKind kind, string? placement = null)
    {
        if (kind == AdKind.Rewarded)
        {
            rig.Hub.Ads.ShowRewardedAd(UnitOf(kind), placement);
        }
        else
        {
            rig.Hub.Ads.ShowInterstitial(UnitOf(kind), placement);
        }
    }

    /// <summary>
    /// Does not check that the load worked, so failure tests can use it too. It leaves out load
    /// jitter, which a test must allow for itself.
    /// </summary>
    public static void LoadAndWait(this ServiceTestRig rig, AdKind kind)
    {
        rig.Load(kind);
        rig.Advance(rig.Settings.Ads.LoadDelaySeconds + ServiceTestRig.Frame);
    }

    public static FullScreenAd ShowAndWait(this ServiceTestRig rig, AdKind kind, string? placement = null)
    {
        rig.Show(kind, placement);
        rig.Advance(rig.Settings.Ads.ShowDelaySeconds + ServiceTestRig.Frame);
        // Throws when the display failed or the ad has already closed, so tests that expect a
        // display failure use Show and Advance.
        return rig.Hub.Ads.CurrentAd ?? throw new InvalidOperationException("no ad on screen");
    }
}
