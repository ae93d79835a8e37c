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
            EventManager.ProcessEventNow(new CameraTransitionDoneEvent(isLevelStartTransition: true));
        }

        Assert.Equal(0, ui.BonusCurrentLevelCount);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void Continuing_from_the_win_screen_stamps_the_review_clock_when_pacing_allows_it(int reviewPromptEnabled, bool stamped)
    {
        GameManager.Data.review_prompt_enabled = reviewPromptEnabled;
        GameManager.Data.review_prompt_frequency = 0;
        GameManager.m_timeLastReviewPrompt = 0f;
        m_game.Frames(10);

        EventManager.ProcessEventNow(new WinScreenContinueEvent());

        Assert.Equal(stamped, GameManager.m_timeLastReviewPrompt > 0f);
    }
}
