/*
 * Checks what the service overlay draws by reading texts and filled rectangles back out of a draw
 * list. The tests bring the hub into a state on the rig's virtual clock, then Draw renders it with
 * a fresh overlay and list, so what is found depends on the hub's state and not on earlier
 * drawing. Texts and FilledRects turn the draw commands into values that can be compared. One test
 * draws through an installed engine runtime instead, and one measures allocations with a reused
 * overlay.
 */
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;
using Fletch.Services.Tests.Ads;

namespace Fletch.Services.Tests.Presentation;

public sealed class ServiceOverlayDrawingTests
{
    private static readonly AdCreative s_creative = new("Tiny Farm Tycoon", "#6aa84f");

    /// <summary>
    /// A rewarded ad offers its close button from the start, while the countdown still runs. The
    /// caption says "Personalised" because consent was given before the ad was loaded.
    /// </summary>
    [Fact]
    public void Rewarded_ad_shows_title_countdown_close_button_then_the_earned_reward()
    {
        using var rig = NewRig();
        rig.InitializeAds();
        rig.Hub.Ads.SetHasUserConsent(true);
        rig.LoadAndWait(AdKind.Rewarded);
        rig.ShowAndWait(AdKind.Rewarded);

        var texts = Texts(Draw(rig));
        Assert.Contains("Tiny Farm Tycoon", texts);
        Assert.Contains("Reward in 5 s", texts);
        Assert.Contains("Personalised ad", texts);
        Assert.Contains("X", texts);

        // About 2.5 of the 5 seconds are left, shown as 3: a part second is rounded up, not cut
        // off. Three more seconds take the ad past its watch time, and the countdown gives way to
        // the reward text.
        rig.Advance(2.5);
        Assert.Contains("Reward in 3 s", Texts(Draw(rig)));

        rig.Advance(3);
        texts = Texts(Draw(rig));
        Assert.Contains("Reward earned", texts);
        Assert.DoesNotContain(texts, t => t.StartsWith("Reward in", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unlike a rewarded ad, an interstitial withholds its close button for the 3 s set in NewRig.
    /// No consent is given in this test, hence the non-personalised caption.
    /// </summary>
    [Fact]
    public void Interstitial_shows_its_close_button_only_after_the_countdown()
    {
        using var rig = NewRig();
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Interstitial);
        rig.ShowAndWait(AdKind.Interstitial);

        var texts = Texts(Draw(rig));
        Assert.Contains("Close in 3 s", texts);
        Assert.Contains("Non-personalised ad", texts);
        Assert.DoesNotContain("X", texts);

        rig.Advance(3.1);
        Assert.Contains("X", Texts(Draw(rig)));
    }

    [Fact]
    public void Visible_banner_is_drawn_at_the_bottom_centre_in_its_background_colour()
    {
        using var rig = NewRig();
        rig.InitializeAds();
        var sdk = rig.Hub.Ads;
        sdk.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        sdk.SetBannerBackgroundColor(ServiceTestRig.BannerUnit, Color.Black);
        // Creating a banner does not show it, so the overlay must issue no command here, not even
        // an empty strip.
        Assert.Empty(Draw(rig).Commands.ToArray());

        sdk.ShowBanner(ServiceTestRig.BannerUnit);
        rig.Advance(2);
        var list = Draw(rig);
        // On a screen 1080 wide the strip is 320x50 scaled by 3, giving 960x150, and is centred at
        // (1080 - 960) / 2 = 60. The y of 0 is the bottom edge, since y grows upwards.
        Assert.Contains(new Rect(60, 0, 960, 150), FilledRects(list, Color.Black));
        Assert.Contains("Tiny Farm Tycoon", Texts(list));

        sdk.HideBanner(ServiceTestRig.BannerUnit);
        Assert.Empty(Draw(rig).Commands.ToArray());
    }

    [Fact]
    public void Review_dialog_and_debugger_are_drawn_while_open()
    {
        using var rig = NewRig();
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        var request = rig.Hub.Review.RequestReviewFlow();
        rig.Advance(1);
        // The dialog shows as soon as the flow is launched, so no time has to pass before drawing.
        // The launch needs the result of a finished request, which is why the clock is advanced
        // first.
        rig.Hub.Review.LaunchReviewFlow(request.Result);
        rig.Hub.Ads.ShowMediationDebugger();

        var texts = Texts(Draw(rig));
        Assert.Contains("Enjoying the game?", texts);
        Assert.Contains("Mediation debugger", texts);
        // The unit and its state must stand in one and the same text, so a "Ready" belonging to
        // another row cannot satisfy this.
        Assert.Contains(texts, t => t.Contains(ServiceTestRig.RewardedUnit, StringComparison.Ordinal) && t.Contains("Ready", StringComparison.Ordinal));

        rig.Hub.Ads.MediationDebugger.Hide();
        // Long enough for the launched review to finish and take its dialog down. With the
        // debugger hidden as well, nothing is left to draw.
        rig.Advance(3);
        Assert.Empty(Draw(rig).Commands.ToArray());
    }

    /// <summary>
    /// Banner, ad and debugger are up together so that their drawing paths are measured in one go.
    /// The clock stands still during the loops, so the countdown text does not change between
    /// frames.
    /// </summary>
    [Fact]
    public void Steady_frames_draw_without_allocating()
    {
        using var rig = NewRig();
        rig.InitializeAds();
        rig.Hub.Ads.CreateBanner(ServiceTestRig.BannerUnit, BannerPosition.BottomCenter);
        rig.Hub.Ads.ShowBanner(ServiceTestRig.BannerUnit);
        rig.LoadAndWait(AdKind.Rewarded);
        rig.ShowAndWait(AdKind.Rewarded);
        rig.Hub.Ads.ShowMediationDebugger();
        var overlay = new ServiceOverlay(rig.Hub);
        var list = new DrawList();
        // Warm-up with the same overlay and list: first-time work such as growing buffers and
        // building texts happens here, outside the measured frames.
        for (var i = 0; i < 3; i++)
        {
            list.Reset(1080, 1920);
            overlay.DrawOverlay(list);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 30; i++)
        {
            list.Reset(1080, 1920);
            overlay.DrawOverlay(list);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The hub is brought to a shown ad by the rig's clock, then the engine runs one frame. Finding
    /// the title in the render system's own draw list shows that Install connects the overlay to
    /// the frame, with no direct DrawOverlay call.
    /// </summary>
    [Fact]
    public void Installed_services_draw_into_the_engine_frame()
    {
        using var rig = NewRig();
        var runtime = EngineRuntime.Create(new EngineOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        ServicesSystem.Install(runtime, rig.Hub);
        rig.InitializeAds();
        rig.LoadAndWait(AdKind.Rewarded);
        rig.ShowAndWait(AdKind.Rewarded);

        runtime.RunFrames(1);
        var render = RenderSystem.For(runtime)!;
        Assert.Contains("Tiny Farm Tycoon", Texts(render.DrawList));
    }

    private static ServiceTestRig NewRig() => new(s =>
    {
        s.Ads.Creatives.Add(s_creative);
        s.Ads.RewardedWatchSeconds = 5;
        s.Ads.InterstitialCloseDelaySeconds = 3;
    });

    private static DrawList Draw(ServiceTestRig rig)
    {
        var list = new DrawList();
        list.Reset(1080, 1920);
        new ServiceOverlay(rig.Hub).DrawOverlay(list);
        return list;
    }

    private static List<string> Texts(DrawList list)
    {
        var texts = new List<string>();
        foreach (var command in list.Commands)
        {
            if (command.Kind == DrawCommandKind.Text)
            {
                texts.Add(list.GetText(command));
            }
        }

        return texts;
    }

    /// <summary>
    /// Gives the bounding box of each triangle command whose vertices all have exactly the given
    /// colour. A command that mixes colours is skipped, so a strip is found only if it is not
    /// batched with differently coloured shapes. Several shapes of one colour in a single command
    /// would come back as one box around them.
    /// </summary>
    private static List<Rect> FilledRects(DrawList list, Color color)
    {
        var rects = new List<Rect>();
        foreach (var command in list.Commands)
        {
            if (command.Kind != DrawCommandKind.Triangles)
            {
                continue;
            }

            var vertices = list.GetVertices(command);
            var min = vertices[0].Position;
            var max = vertices[0].Position;
            var allOfColor = true;
            foreach (var vertex in vertices)
            {
                min = System.Numerics.Vector2.Min(min, vertex.Position);
                max = System.Numerics.Vector2.Max(max, vertex.Position);
                allOfColor &= vertex.Color == color;
            }

            if (allOfColor)
            {
                rects.Add(Rect.FromMinMax(min, max));
            }
        }

        return rects;
    }
}
