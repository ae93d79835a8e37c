/*
 * Takes a rewarded ad through start-up, loading and showing on a test rig, then checks that a
 * scripted press on its close button removes it.
 */
using Fletch.Engine.Input;
using Fletch.Framework.Tests.Ads;
using Fletch.Services.Presentation;

namespace Fletch.Framework.Tests.Platform;

public sealed class PlatformServicesTests
{
    [Fact]
    public void A_press_on_the_close_button_of_a_full_screen_ad_closes_it_once_the_services_are_installed()
    {
        using var rig = new ServicesRig(settings => settings.Ads.RewardedWatchSeconds = 0.5);
        var input = new ScriptedInput();
        rig.Runtime.Input.Source = input;
        var ads = rig.Hub.Ads;
        ads.SetSdkKey(ServicesRig.SdkKey);
        ads.InitializeSdk();
        rig.RunUntil(() => ads.IsInitialized);
        ads.LoadRewardedAd(ServicesRig.RewardedUnit);
        rig.RunUntil(() => ads.IsRewardedAdReady(ServicesRig.RewardedUnit));
        ads.ShowRewardedAd(ServicesRig.RewardedUnit);
        // The press must wait until the ad may be closed and the reward is earned; the short watch
        // time set above keeps this brief.
        rig.RunUntil(() => ads.CurrentAd is { CanClose: true, IsRewardEarned: true });

        var close = new ServiceOverlayLayout(rig.Runtime.ScreenWidth, rig.Runtime.ScreenHeight).AdCloseButton.Center;
        // This only queues the press and release; the frames run next play them.
        input.Down(close.X, close.Y).Wait(1).Up();
        rig.Runtime.RunFrames(3);

        Assert.Null(ads.CurrentAd);
    }
}
