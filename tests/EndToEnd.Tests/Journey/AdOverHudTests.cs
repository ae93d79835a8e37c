/*
 * Starts the level from a first boot, shows an interstitial and taps its close button, to check
 * that this tap does not also reach the HUD beneath.
 */
using Assets.Scripts.Game;

namespace Fletch.EndToEnd.Tests.Journey;

public sealed class AdOverHudTests
{
    [Fact]
    public void Closing_an_interstitial_over_the_level_presses_nothing_under_its_close_button()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.RunUntil(() => GameUIManager.Instance?.Hud is not null, GameSession.Seconds(15), "the game UI came up");
        session.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        string unit = session.Hub.Settings.Ads.InterstitialAdUnitId;
        // Loading gets up to 900 frames (15 * 60) before the show call.
        session.RunUntil(() => session.Hub.Ads.IsInterstitialReady(unit), GameSession.Seconds(15), "an interstitial is loaded");

        session.Hub.Ads.ShowInterstitial(unit);
        session.RunUntil(() => session.Hub.Ads.CurrentAd is not null, GameSession.Seconds(5), "the interstitial is on screen");
        // False would mean no ad was on screen and nothing was tapped, leaving the last check
        // empty.
        Assert.True(session.WatchAndCloseAd());
        // These 30 frames let a wrongly opened shop become active before the check.
        session.Frames(GameSession.Seconds(0.5));

        // The coin counter's "+" (the coin shop) sits under the ad's close button.
        Assert.False(session.UI.GetUIElement("Wnd_BuyCoins") is { SceneObject.ActiveInHierarchy: true }, "the coin shop opened under the ad's close button");
    }
}
