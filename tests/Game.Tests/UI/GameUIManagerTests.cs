/*
 * Tests two counters that the UI manager keeps across levels: the level starts that lead to the
 * bonus coins window, and the completed levels that lead to the review prompt. xUnit builds a new
 * instance of the class for each test case, so each case boots its own game and Dispose takes it
 * down. The tests raise game events with ProcessEventNow, which runs the handlers at once, and
 * then read what the handlers left behind. Where a window has to open or close, frames are run
 * before the check.
 */
using Assets.Scripts.Game;
using TesselHelpers;
using CameraTransitionDoneEvent = Assets.Scripts.Game.CameraTransitionDoneEvent;

namespace Fletch.Game.Tests.UI;

public sealed class GameUIManagerTests : IDisposable
{
    private readonly GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    [Fact]
    public void The_first_level_start_after_launch_does_not_count_toward_the_bonus_coins_window()
    {
        var ui = m_game.UI;
        // Init puts the count at -1 rather than 0, which is what lets the first level start pass
        // without being counted: it only brings the count to 0.
        ui.Init(GameManager.SaveDataManager, null, 0, 2, 1, 0);
        Assert.Equal(-1, ui.BonusCurrentLevelCount);
        Assert.InRange(ui.BonusTargetLevelCount, 1, 2);

        EventManager.ProcessEventNow(new CameraTransitionDoneEvent(isLevelStartTransition: false));
        Assert.Equal(-1, ui.BonusCurrentLevelCount);

        EventManager.ProcessEventNow(new CameraTransitionDoneEvent(isLevelStartTransition: true));
        Assert.Equal(0, ui.BonusCurrentLevelCount);

        // Reaching the target resets the counter (and opens the window when its template is set).
        for (var start = 0; start < ui.BonusTargetLevelCount; start++)
        {
            // With a target of 2 the count goes from 0 to 1 and then back to 0; with a target of 1
            // the first start already resets it. The check after the loop therefore holds for
            // either target.
            EventManager.ProcessEventNow(new CameraTransitionDoneEvent(isLevelStartTransition: true));
        }

        Assert.Equal(0, ui.BonusCurrentLevelCount);
    }

    [Theory]
    [InlineData(2, 1, false, false)] // too early
    [InlineData(3, 1, false, true)]
    [InlineData(3, 0, false, false)] // the review prompt switched off
    [InlineData(3, 1, true, false)] // rated before on this device
    public void Continuing_from_a_win_screen_asks_for_a_review_once_three_top_levels_are_completed(int completed, int reviewOn, bool rated, bool asked)
    {
        ABTest remote = GameManager.Instance!.GetComponentInChildren<ABTest>(includeInactive: true)!;
        // The remote variables must have arrived before the test writes its own values into the
        // same data, or they could replace them. RunUntil returns false when the frames run out,
        // so the assert also catches a timeout.
        Assert.True(m_game.RunUntil(() => remote.VariablesApplied, 10 * 60));
        Assert.Equal(3600, GameManager.Data.review_prompt_frequency);
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = completed;
        GameManager.Data.review_prompt_enabled = reviewOn;
        if (rated)
        {
            Fletch.Engine.Preferences.SetInt(ReviewPromptRecord.ReviewPromptDoneKey, 1);
        }

        EventManager.ProcessEventNow(new WinScreenContinueEvent());
        m_game.Frames(20);

        // The cast gives null when the window was not created, and the pattern below then yields
        // false, which is the expected answer in the cases that do not ask.
        var prompt = m_game.UI.GetUIElement("Wnd_ReviewPrompt") as UIReviewPrompt;
        Assert.Equal(asked, prompt is { SceneObject.ActiveSelf: true });
        Assert.Equal(asked, GameManager.m_timeLastReviewPrompt > 0f);
        Assert.Equal(asked, ReviewPromptRecord.HasSeenReviewThisPlaySession);
        if (asked)
        {
            // Closed without a rating, it is not asked for again within the review frequency.
            m_game.Tap(prompt!.m_closeButton!);
            m_game.Frames(20);
            Assert.False(prompt.SceneObject.ActiveSelf);
            EventManager.ProcessEventNow(new WinScreenContinueEvent());
            m_game.Frames(20);
            Assert.False(prompt.SceneObject.ActiveSelf);
        }
    }
}
