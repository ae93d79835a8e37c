/*
 * The test pauses and resumes the running game through its runtime and checks the time scale and
 * the overlay each time.
 */
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Desktop;

/// <summary>The shipped game paused by the window (focus lost or minimised): game time stops and "PAUSED" shows.</summary>
public sealed class PauseOverlayTests
{
    [Fact]
    public void A_paused_application_stops_game_time_and_shows_the_pause_overlay_above_every_window_until_it_resumes()
    {
        using var game = new GameBootHarness();
        game.Hud.OnClickedDisableStartElements();
        game.Frames(30);
        // Opens a window first, so that the overlay has something to lie above.
        game.Hud.OnClickedSettings();
        game.Frames(30);
        var overlay = game.UI.Transform.Find("Paused")?.SceneObject;
        Assert.NotNull(overlay);
        Assert.False(overlay.ActiveInHierarchy);

        game.Runtime.NotifyPause(true);
        game.Frames(2);
        Assert.True(overlay.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);
        var parent = overlay.Transform.Parent!;
        // Siblings are drawn in order, so the last child lies on top.
        Assert.Same(overlay.Transform, parent.GetChild(parent.ChildCount - 1));
        Assert.Equal("PAUSED", overlay.Transform.Find("Label")!.SceneObject.GetComponent<Fletch.Engine.UI.Text>()!.Value);

        game.Runtime.NotifyPause(false);
        game.Frames(2);
        Assert.False(overlay.ActiveInHierarchy);
        // The settings window is still open, so it does not stop time by itself.
        Assert.Equal(1f, Time.TimeScale);
    }
}
