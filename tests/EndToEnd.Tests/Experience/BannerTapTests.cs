/*
 * Starts the game, accepts the consent window and waits for a loaded banner, then taps twice with
 * the main menu open. The first tap lands in the middle of the banner's strip and must raise its
 * click count while the menu stays up. The second has the same X but lies at half the screen
 * height, where it must start the level and leave the count at one.
 */
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Services.Presentation;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class BannerTapTests
{
    [Fact]
    public void A_tap_on_the_banner_is_the_banner_s_click_and_never_the_game_s()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.RunUntil(() => GameUIManager.Instance?.GetUIElement("Wnd_PrivacyPolicy") is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(15), "the consent window came up");
        session.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.Hub.Ads.Banners.Any(banner => banner is { IsVisible: true, IsLoaded: true }), GameSession.Seconds(15), "the banner shows an ad");
        var banner = session.Hub.Ads.Banners.First(shown => shown.IsVisible);
        // Works out the strip from the runtime's screen size and the banner's own position, so the
        // tap follows the layout instead of fixed coordinates.
        var strip = new ServiceOverlayLayout(session.Runtime.ScreenWidth, session.Runtime.ScreenHeight).Banner(banner.Position);
        Assert.True(session.Hud.IsMenuOpen, "the main menu is up");

        // The main menu's tap-to-play covers the whole screen, the banner included.
        session.TapAt(strip.Center);
        Assert.True(session.Hud.IsMenuOpen, "a tap on the banner started the level under it");
        Assert.Equal(1, banner.Clicks);
        Assert.Contains(session.Hub.Log.Entries, entry => entry.Message.Contains($"banner {banner.AdUnitId} clicked", StringComparison.Ordinal));

        // Off the banner the same tap plays.
        session.TapAt(strip.Center with { Y = session.Runtime.ScreenHeight / 2f });
        Assert.False(session.Hud.IsMenuOpen, "a tap on the menu's sky did not start the level");
        Assert.Equal(1, banner.Clicks);
    }
}
