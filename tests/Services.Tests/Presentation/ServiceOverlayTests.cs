/*
 * Checks where the overlay places its parts and how pointer presses are routed to them.
 * ServiceOverlayLayout turns a screen size into rectangles, and ServiceOverlayInput uses the same
 * layout to decide whether a press closes something, is swallowed or is left to the game. Most
 * tests pass presses in directly; the last one feeds them through the engine's input source and
 * the installed services system. A watch time of zero completes a rewarded ad at once, so its
 * close button can be tested without waiting.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;
using Fletch.Services.Tests.Ads;

namespace Fletch.Services.Tests.Presentation;

public sealed class ServiceOverlayTests
{
    /// <summary>
    /// The expected sizes are 320x50 scaled by the shorter screen side over 360: 1080 gives 3, so
    /// 960x150, and 720 gives 2, so 640x100. Because the shorter side counts, turning the screen
    /// moves the strip but keeps its size. For TopRight on 720x1280 the corner is (720 - 640, 1280
    /// - 100) = (80, 1180).
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, BannerPosition.BottomCenter, 60, 0, 960, 150)]
    [InlineData(1920, 1080, BannerPosition.BottomCenter, 480, 0, 960, 150)]
    [InlineData(720, 1280, BannerPosition.TopRight, 80, 1180, 640, 100)]
    [InlineData(360, 640, BannerPosition.Centered, 20, 295, 320, 50)]
    public void Banner_strip_has_the_standard_size_at_its_position(int width, int height, BannerPosition position, float x, float y, float w, float h)
    {
        var rect = new ServiceOverlayLayout(width, height).Banner(position);
        Assert.Equal(new Rect(x, y, w, h), rect);
    }

    [Fact]
    public void Overlay_rectangles_stay_on_screen()
    {
        // Portrait, landscape and a small square, where fixed sizes or margins would be the first
        // to run off the edge.
        foreach (var (width, height) in new[] { (1080, 1920), (1920, 1080), (300, 300) })
        {
            var layout = new ServiceOverlayLayout(width, height);
            foreach (var rect in new[] { layout.AdCloseButton, layout.AdCountdown, layout.AdTitle, layout.AdCaption, layout.DebuggerPanel, layout.DebuggerCloseButton, layout.ReviewDialog })
            {
                Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width && rect.YMax <= height, $"{rect} on {width}x{height}");
            }

            Assert.True(layout.DebuggerPanel.Contains(layout.DebuggerCloseButton.Center));
            // Both buttons can be up at once, so they must not overlap; otherwise a press on one
            // could not be told from a press on the other.
            Assert.False(layout.DebuggerCloseButton.Overlaps(layout.AdCloseButton));
        }
    }

    [Fact]
    public void Presses_close_an_ad_only_on_its_close_button_and_are_taken_while_it_is_up()
    {
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 0);
        rig.InitializeAds();
        var layout = new ServiceOverlayLayout(1080, 1920);
        // With nothing on screen the press is not taken, which leaves it to the game. The same
        // point is taken further down once an ad is up.
        Assert.False(ServiceOverlayInput.HandlePress(rig.Hub, new Vector2(540, 960), layout));

        rig.LoadAndWait(AdKind.Rewarded);
        var ad = rig.ShowAndWait(AdKind.Rewarded);
        Assert.True(ServiceOverlayInput.IsBlockingInput(rig.Hub));
        Assert.True(ServiceOverlayInput.HandlePress(rig.Hub, new Vector2(540, 960), layout));
        // The press in the middle was swallowed but changed nothing: the ad is still Completed and
        // waits for its close button.
        Assert.Equal(FullScreenAdState.Completed, ad.State);

        Assert.True(ServiceOverlayInput.HandlePress(rig.Hub, layout.AdCloseButton.Center, layout));
        Assert.Equal(FullScreenAdState.Closed, ad.State);
        Assert.False(ServiceOverlayInput.IsBlockingInput(rig.Hub));
    }

    [Fact]
    public void Debugger_lies_over_the_ad_and_closes_with_its_own_button()
    {
        using var rig = new ServiceTestRig(s => s.Ads.RewardedWatchSeconds = 0);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        var ad = rig.ShowAndWait(AdKind.Rewarded);
        rig.Hub.Ads.ShowMediationDebugger();
        var layout = new ServiceOverlayLayout(1080, 1920);

        // The debugger is on top, so a press on the ad's close button is taken but reaches neither
        // of them. Only the debugger's own button closes it, and that press does not go on to the
        // ad beneath.
        Assert.True(ServiceOverlayInput.HandlePress(rig.Hub, layout.AdCloseButton.Center, layout));
        Assert.True(rig.Hub.Ads.MediationDebugger.IsVisible);
        Assert.Equal(FullScreenAdState.Completed, ad.State);
        Assert.True(ServiceOverlayInput.HandlePress(rig.Hub, layout.DebuggerCloseButton.Center, layout));
        Assert.False(rig.Hub.Ads.MediationDebugger.IsVisible);
        Assert.Equal(FullScreenAdState.Completed, ad.State);
    }

    [Fact]
    public void Engine_pointer_presses_reach_the_ad_through_the_services_system()
    {
        // The delays are zero because the engine clock, not the rig, drives the hub here. Two
        // frames still follow each call, since work scheduled with no delay waits for a later
        // tick.
        using var rig = new ServiceTestRig(s =>
        {
            s.Ads.RewardedWatchSeconds = 0;
            s.Ads.InitDelaySeconds = 0;
            s.Ads.LoadDelaySeconds = 0;
            s.Ads.ShowDelaySeconds = 0;
        });
        var runtime = EngineRuntime.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        var pointer = new PointerScript();
        runtime.Input.Source = pointer;
        ServicesSystem.Install(runtime, rig.Hub);
        var hidden = 0;
        rig.Hub.Ads.RewardedAdHidden += _ => hidden++;

        rig.Hub.Ads.SetSdkKey(ServiceTestRig.SdkKey);
        rig.Hub.Ads.InitializeSdk();
        runtime.RunFrames(2);
        rig.Hub.Ads.LoadRewardedAd(ServiceTestRig.RewardedUnit);
        runtime.RunFrames(2);
        rig.Hub.Ads.ShowRewardedAd(ServiceTestRig.RewardedUnit);
        runtime.RunFrames(2);
        Assert.NotNull(rig.Hub.Ads.CurrentAd);

        pointer.Held = true;
        // The layout must be built for the same 1080x1920 as the runtime, or the press would miss
        // the button.
        pointer.Position = new ServiceOverlayLayout(1080, 1920).AdCloseButton.Center;
        // The pointer stays down for three frames, yet the ad is hidden once: the press counts
        // when it begins, not on each frame it is held.
        runtime.RunFrames(3);
        Assert.Null(rig.Hub.Ads.CurrentAd);
        Assert.Equal(1, hidden);
    }

    /// <summary>
    /// A scripted pointer: the test sets the state and each poll copies it to the engine, so it
    /// holds from frame to frame until the test changes it.
    /// </summary>
    private sealed class PointerScript : IInputSource
    {
        public bool Held { get; set; }

        public Vector2 Position { get; set; }

        public void Poll(RawInput input)
        {
            input.PointerHeld = Held;
            input.PointerPosition = Position;
        }
    }
}
