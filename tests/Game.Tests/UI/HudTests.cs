/*
 * Tests the HUD of a booted game by tapping its buttons, raising game events or changing the
 * shared GameManager data, and then reading which objects are active and what the labels say.
 * Parts of the HUD are looked up by their path below its transform, so renaming or moving an
 * object in the HUD's template breaks these tests. The HUD picks up changed data while frames run,
 * so a check that follows such a change needs at least one frame in between.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Game.Tests.UI;

public sealed class HudTests : IDisposable
{
    private readonly GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// The path is relative to the HUD. Inactive buttons are found too, which lets tests assert
    /// that one is hidden; a wrong path fails with the path as the message instead of a null
    /// reference.
    /// </summary>
    private Fletch.Engine.UI.Button Button(string path) =>
        m_game.Hud.Transform.Find(path)?.SceneObject.GetComponent<Fletch.Engine.UI.Button>() ?? throw new InvalidOperationException(path);

    [Fact]
    public void The_game_starts_in_the_main_menu_and_a_tap_switches_to_the_level_face()
    {
        var hud = m_game.Hud;
        Assert.True(hud.IsMenuOpen);
        Assert.True(hud.Transform.Find("Menu")!.SceneObject.ActiveSelf);
        Assert.False(hud.Transform.Find("InLevel")!.SceneObject.ActiveSelf);

        m_game.Tap(Button("TapToPlay"));

        Assert.False(hud.IsMenuOpen);
        Assert.False(hud.Transform.Find("Menu")!.SceneObject.ActiveSelf);
        Assert.True(hud.Transform.Find("InLevel")!.SceneObject.ActiveSelf);
        Assert.False(Button("TapToPlay").SceneObject.ActiveSelf);

        m_game.Tap(Button("InLevel/Home"));
        Assert.True(hud.IsMenuOpen);
    }

    [Fact]
    public void The_level_label_and_the_coin_counter_follow_the_game()
    {
        GameManager.SaveDataManager.AddCurrency((int)CurrencyType.Coin, 120, 0f);

        // The counter counts up over the data's animation time (1 s) and then shows the saved total.
        m_game.Frames(30);
        var coins = m_game.Hud.Transform.Find("Top/Coins/Amount")!.SceneObject.GetComponent<Fletch.Engine.UI.Text>()!;
        // At 60 frames a second, 30 frames are half of the 1 s animation, so the counter must
        // still be on its way. The next 45 bring it to 1.25 s, past the end.
        Assert.NotEqual("120", coins.Value);
        m_game.Frames(45);

        var level = m_game.Hud.Transform.Find("Top/Level")!.SceneObject.GetComponent<Fletch.Engine.UI.Text>()!;
        Assert.Equal(GameManager.SaveDataManager.GetCoins().ToString(System.Globalization.CultureInfo.CurrentCulture), coins.Value);
        // Top levels are counted from 0 in the data and from 1 on the label, so index 0 reads
        // "LEVEL 1".
        var expectedLevel = GameManager.Data.GetTopLevelIndex(m_game.Game.CurrentSceneTemplateIndex, out _) + 1;
        Assert.Equal($"LEVEL {expectedLevel}", level.Value);
    }

    [Fact]
    public void Hint_and_skip_follow_the_reward_flag_and_the_hint_reward()
    {
        m_game.Tap(Button("TapToPlay"));
        var hint = Button("InLevel/Hint").SceneObject;
        var skip = Button("InLevel/Skip").SceneObject;
        Assert.True(hint.ActiveSelf);
        Assert.False(skip.ActiveSelf);

        // The flag governs the hint button even in a running level: one frame after it drops to 0
        // the button is gone, and skip does not take its place.
        GameManager.Data.ad_reward = 0;
        m_game.Frames(1);
        Assert.False(hint.ActiveSelf);
        Assert.False(skip.ActiveSelf);

        GameManager.Data.ad_reward = 1;
        // Marks the hint as the one waiting for an ad, so that the reward event below is credited
        // to it without an ad having to play. Once the hint is granted, skip replaces the hint
        // button.
        m_game.Hud.HintWatcher.WaitingOnAd = true;
        EventManager.ProcessEventNow(new AdmaxUserEarnedRewardEvent());
        m_game.Frames(1);
        Assert.True(m_game.Hud.HasGotHint);
        Assert.False(hint.ActiveSelf);
        Assert.True(skip.ActiveSelf);

        // Any level load brings the hint button back.
        EventManager.ProcessEventNow(new LoadSceneEvent());
        m_game.Frames(1);
        Assert.True(hint.ActiveSelf);
        Assert.False(skip.ActiveSelf);
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(1.2f, false)]
    public void Ten_logo_taps_toggle_the_debug_panel_unless_a_gap_is_too_long(float lastGap, bool toggles)
    {
        var panel = m_game.Hud.DebugPanel;
        Assert.NotNull(panel);
        var wasActive = panel.ActiveSelf;
        for (var tap = 0; tap < 9; tap++)
        {
            // Nine taps, 6 frames (0.1 s) apart, keep the run of taps alive and leave the tenth to
            // decide.
            m_game.Hud.OnClickedLogo();
            m_game.Frames(6);
        }

        // These frames come on top of the 6 after the ninth tap. A gap of 0.5 gives 30 + 6 = 36
        // frames (0.6 s), and 1.2 gives 72 + 6 = 78 frames (1.3 s); the longest accepted gap lies
        // between the two.
        m_game.Frames((int)(lastGap * 60));
        m_game.Hud.OnClickedLogo();

        Assert.Equal(toggles ? !wasActive : wasActive, panel.ActiveSelf);
        // The counter ends at 0 on both routes: the toggle resets it, and a tap that comes too
        // late clears the run without counting as the first of a new one.
        Assert.Equal(0, m_game.Hud.LogoClickCount);
    }

    [Fact]
    public void The_extra_reset_button_waits_for_a_settled_level_rather_than_a_crash_event()
    {
        // The button shows once a lost shot has settled in a level (end-to-end: ExtraResetButtonTests); a crash
        // event alone, with no level that settled, does not bring it.
        var reset = Button("ExtraReset").SceneObject;
        Assert.False(reset.ActiveSelf);

        EventManager.ProcessEventNow(new CarCrashEvent());
        // A full second of frames, so a button that appeared with a delay would be caught as well.
        m_game.Frames(60);
        Assert.False(reset.ActiveSelf);

        EventManager.ProcessEventNow(new ResetLevelEvent());
        Assert.False(reset.ActiveSelf);
    }
}
