using System.Numerics;

namespace Fletch.Services.Presentation;

/// <summary>
/// The player's presses on the services' overlays. The mediation debugger lies on top of everything, then a
/// full-screen ad; both take every press while they are up. A visible banner takes the presses on its strip (a
/// click on its loaded ad is counted and logged). The caller should keep presses an overlay took from the game.
/// </summary>
public static class ServiceOverlayInput
{
    /// <summary>
    /// Handles a press at <paramref name="point"/> (screen pixels, origin bottom left). Returns true when an overlay
    /// took the press: the debugger or an ad was on screen, whether or not the press hit its close button.
    /// </summary>
    public static bool HandlePress(ServicesHub hub, Vector2 point, in ServiceOverlayLayout layout)
    {
        ArgumentNullException.ThrowIfNull(hub);

        var debugger = hub.Ads.MediationDebugger;
        if (debugger.IsVisible)
        {
            if (layout.DebuggerCloseButton.Contains(point))
            {
                debugger.Hide();
            }

            return true;
        }

        if (hub.Ads.CurrentAd is { } ad)
        {
            if (layout.AdCloseButton.Contains(point))
            {
                ad.Close();
            }

            return true;
        }

        var banners = hub.Ads.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            var banner = banners[i];
            if (banner.IsVisible && layout.Banner(banner.Position).Contains(point))
            {
                hub.Ads.ClickBanner(banner);
                return true;
            }
        }

        return false;
    }

    /// <summary>True while an overlay covers the screen and takes the player's presses.</summary>
    public static bool IsBlockingInput(ServicesHub hub) =>
        hub.Ads.MediationDebugger.IsVisible || hub.Ads.CurrentAd is not null;
}
