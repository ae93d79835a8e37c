/*
 * The tests send key presses to a booted game and look at the result through the menu state, the
 * open windows and the event file. Those about play begin with StartedLevel, which leaves the menu
 * and waits until the level takes input. Resets are not observed directly but counted as undo
 * events in the file.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Input;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Desktop;

/// <summary>The keyboard on the shipped game: Escape as back, R / Backspace / Ctrl+Z in a level, Space on the menu.</summary>
public sealed class DesktopShortcutsTests
{
    [Fact]
    public void Escape_does_nothing_on_the_bare_main_menu_and_Space_taps_to_play()
    {
        using var game = new GameBootHarness();
        Assert.True(game.Hud.IsMenuOpen);

        game.PressKey(Key.Escape);
        Assert.True(game.Hud.IsMenuOpen);
        Assert.False(IsOpen(game, "Wnd_Settings"));

        game.PressKey(Key.Space);
        Assert.False(game.Hud.IsMenuOpen);
    }

    [Fact]
    public void Escape_in_a_level_opens_the_settings_and_closes_them_again_like_their_close_button()
    {
        using var game = StartedLevel();

        game.PressKey(Key.Escape);
        Assert.True(IsOpen(game, "Wnd_Settings"));

        game.PressKey(Key.Escape);
        // The window may need time to close, so the test waits for it, but only up to the limit.
        game.RunUntil(() => !IsOpen(game, "Wnd_Settings"), 120);
        Assert.False(IsOpen(game, "Wnd_Settings"));
        // Closing the settings returns to the level, not to the main menu.
        Assert.False(game.Hud.IsMenuOpen);
    }

    [Fact]
    public void Escape_closes_the_topmost_window_opened_from_the_menu()
    {
        using var game = new GameBootHarness();
        game.Hud.OnClickedLevelSelection();
        game.Frames(30);
        Assert.True(IsOpen(game, "Wnd_LevelSelection"));

        game.PressKey(Key.Escape);
        game.RunUntil(() => !IsOpen(game, "Wnd_LevelSelection"), 120);
        Assert.False(IsOpen(game, "Wnd_LevelSelection"));
        Assert.True(game.Hud.IsMenuOpen);
    }

    [Fact]
    public void The_consent_window_cannot_be_escaped()
    {
        // The setting is passed to the constructor so that it applies while the game starts, when
        // the window is due.
        using var game = new GameBootHarness(settings => settings.Ads.ConsentDialogApplies = true);
        game.RunUntil(() => game.UI.IsPrivacyPolicyWindowActive, 600);
        Assert.True(game.UI.IsPrivacyPolicyWindowActive);

        game.PressKey(Key.Escape);
        // Gives a window that had begun to close enough time to disappear.
        game.Frames(60);
        Assert.True(game.UI.IsPrivacyPolicyWindowActive);
    }

    [Fact]
    public void R_Backspace_and_Ctrl_Z_reset_the_level_but_not_under_an_open_window()
    {
        using var game = StartedLevel();
        var events = game.Hub.Social.EventsFilePath;

        game.PressKey(Key.R);
        game.PressKey(Key.Backspace);
        game.PressKey(Key.Z, held: Key.LeftControl);
        // Z without Ctrl must do nothing: four presses, three resets.
        game.PressKey(Key.Z);
        game.Frames(10);
        Assert.Equal(3, UndoClicks(events));

        game.PressKey(Key.Escape);
        Assert.True(IsOpen(game, "Wnd_Settings"));
        // The settings window is open now, so the count must stay at 3.
        game.PressKey(Key.R);
        game.Frames(10);
        Assert.Equal(3, UndoClicks(events));
    }

    /// <summary>
    /// The caller owns the returned game and has to dispose it.
    /// </summary>
    private static GameBootHarness StartedLevel()
    {
        var game = new GameBootHarness();
        game.Hud.OnClickedDisableStartElements();
        game.RunUntil(() => LevelManager.Instance?.InputHandler is not null && !game.Hud.IsMenuOpen, 300);
        game.Frames(60);
        return game;
    }

    /// <summary>
    /// A missing window gives null, which fails the pattern, and one still closing already counts
    /// as shut.
    /// </summary>
    private static bool IsOpen(GameBootHarness game, string window) =>
        game.UI.GetUIElement(window) is { IsActiveAndEnabled: true, IsClosing: false };

    /// <summary>
    /// No file means no event yet, hence 0. The quotes in the search text keep longer event names
    /// from matching.
    /// </summary>
    private static int UndoClicks(string eventsFile) =>
        File.Exists(eventsFile) ? File.ReadLines(eventsFile).Count(line => line.Contains("\"undo_clicked\"", StringComparison.Ordinal)) : 0;
}
