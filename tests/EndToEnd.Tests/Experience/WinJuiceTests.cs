/*
 * Wins the first level by replaying its stored solution and checks the effects around the hit and
 * the win. One test follows the win in order: slow motion, win screen, a reward window if one
 * opens, then confetti until it is gone. The other switches blood off and looks for burst objects
 * under the level's root. Waits are counted in frames, so slowed game time does not stretch them.
 */
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>The moments around the first win: the last kill in slow motion, confetti behind "LEVEL COMPLETE!".</summary>
public sealed class WinJuiceTests
{
    [Fact]
    public void The_last_kill_runs_in_slow_motion_for_a_moment_and_the_win_screen_throws_confetti()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, session.Game.CurrentSceneTemplate!, session.Game.CurrentSceneTemplate!.GetComponent<LevelSolution>()!, 0);
        session.Play(input.Steps, GameSession.Seconds(10));
        session.RunUntil(() => level.FinishConditionDone, GameSession.Seconds(5), "the first level was won");

        // Slow from the frame the win is known, for about 0.3 s of real time, then back to normal speed.
        session.Frames(1);
        Assert.Equal(0.3f, Time.TimeScale, 3);
        var slow = 0;
        // The cap ends the loop if the time scale never recovers; the range check below then
        // fails. At 60 frames a second that range is about 15 to 21 frames.
        while (Time.TimeScale < 1f && slow < GameSession.Seconds(2))
        {
            session.Frames(1);
            slow++;
        }

        Assert.InRange(slow, GameSession.Seconds(0.25), GameSession.Seconds(0.35));
        Assert.Equal(1f, Time.TimeScale);

        session.RunUntil(() => session.UI.WinScreen is { SceneObject.ActiveInHierarchy: true }, GameSession.Seconds(5), "the win screen opened");
        var win = (UIWinScreen)session.UI.WinScreen!;
        var confetti = win.GetComponentInChildren<UIConfettiBurst>(includeInactive: true)!;
        session.Frames(GameSession.Seconds(0.5));
        // The reward window is optional: without one, the test goes straight on to waiting for the
        // confetti.
        if (win.CurrentOpenWindow is { SceneObject.ActiveInHierarchy: true } reward)
        {
            // The confetti waits for the win screen itself to be in view.
            Assert.Equal(0, confetti.VisibleCount);
            session.Tap(GameSession.DecliningButton(reward));
        }

        session.RunUntil(() => confetti.VisibleCount > 20, GameSession.Seconds(1), "confetti flew once the win screen was in view");
        var banner = win.Transform.Find("Visuals/Banner")!;
        Assert.True(confetti.Transform.GetSiblingIndex() < banner.GetSiblingIndex(), "the confetti is drawn over the heading instead of behind it");
        session.Frames(GameSession.Seconds(2.6));
        Assert.Equal(0, confetti.VisibleCount);
    }

    [Fact]
    public void With_blood_off_a_hit_still_bursts_where_the_target_is_struck()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var root = session.Game.CurrentSceneTemplate!;
        var level = FirstLevel.Level;
        // Counts afresh on each call, which lets RunUntil poll it. Only direct children of the
        // level's root are seen.
        int Bursts() => Enumerable.Range(0, root.Transform.ChildCount).Count(i => root.Transform.GetChild(i).Name.StartsWith("HitBurst", StringComparison.Ordinal));
        Assert.Equal(0, Bursts());

        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, root, root.GetComponent<LevelSolution>()!, 0);
        session.Frames(GameSession.Seconds(3));
        // Set before the steps are played, so the setting is already in force when the arrow hits.
        GameManager.Data.blood_enabled = 0;
        session.Play(input.Steps, GameSession.Seconds(10));
        // Stops at a burst or a win, whichever comes first; the next wait then insists on the
        // burst, even if the win was noticed earlier.
        session.RunUntil(() => Bursts() > 0 || level.FinishConditionDone, GameSession.Seconds(3), "the shot hit");
        session.RunUntil(() => Bursts() > 0, GameSession.Seconds(3), "a neutral burst showed at the hit");
    }
}
