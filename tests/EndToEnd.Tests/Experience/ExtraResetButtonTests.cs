/*
 * Plays scripted strokes on real levels and watches the active flag of the HUD's reset button. One
 * test replays a winning solution and requires the button to stay hidden throughout; the other two
 * miss on purpose, with a lone shot and with a second archer still idle. ExtraReset fetches the
 * button, and Shoot turns offsets from the bow into a played stroke.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>The big reset button of the HUD: only after a lost shot has settled, never during or after a win.</summary>
public sealed class ExtraResetButtonTests
{
    [Fact]
    public void A_winning_shot_never_shows_the_reset_button_even_where_the_path_ends_before_the_hit()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var button = ExtraReset(session);
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, session.Game.CurrentSceneTemplate!, session.Game.CurrentSceneTemplate!.GetComponent<LevelSolution>()!, 0);
        session.Play(input.Steps, GameSession.Seconds(10));

        bool stoppedBeforeTheWin = false;
        for (int frame = 0; frame < GameSession.Seconds(3); frame++)
        {
            session.Frames(1);
            // Looks for the frames that matter most: all arrows have stopped or crashed, yet the
            // win is not registered. There the shot looks like a miss, and the button could appear
            // wrongly.
            stoppedBeforeTheWin |= !level.FinishConditionDone && level.Cars.TrueForAll(car => car.State is CarState.Stopped or CarState.Crash);
            Assert.False(button.ActiveSelf, $"the reset button showed {frame} frames after the release (won: {level.FinishConditionDone})");
        }

        Assert.True(level.FinishConditionDone, "the solution won the first level");
        // Keeps the test meaningful: if the arrow never stopped before the win, the loop above
        // would pass without meeting the risky case.
        Assert.True(stoppedBeforeTheWin, "the first level's solution no longer stops its arrow before the hit; this test needs a shot that does");
    }

    [Fact]
    public void A_missed_shot_shows_the_reset_button_once_the_level_has_settled()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var button = ExtraReset(session);
        var car = level.Cars[0];

        // Up and back over the archer's head: the path ends in the air and the arrow drops to the ground.
        Shoot(session, car, [new Vector2(-1f, 2f), new Vector2(-2f, 3f), new Vector2(-3f, 3.5f)]);
        session.RunUntil(() => car.State is not CarState.FollowPathForward, GameSession.Seconds(5), "the flight ended");
        // The end of the flight is not enough, as the arrow still drops to the ground. The waiting
        // time below is measured from the frame in which the level counts as settled.
        session.RunUntil(() => ExtraResetTiming.IsSettledOnAMiss(level), GameSession.Seconds(5), "the missed arrow came to rest");
        Assert.False(button.ActiveSelf, "the reset button showed before the level settled");

        session.Frames(GameSession.Seconds(0.6));
        Assert.False(button.ActiveSelf, "the reset button showed within 0.6 s of the level settling");
        // Adds to the 0.6 seconds already waited, so the button has to appear between 0.6 and 0.9
        // seconds after settling.
        session.Frames(GameSession.Seconds(0.3));
        Assert.True(button.ActiveSelf, "the reset button did not show 0.9 s after the level settled on a miss");

        session.Tap(button.GetComponent<Fletch.Engine.UI.Button>()!);
        Assert.False(button.ActiveSelf, "the reset button stayed after it reset the level");
        // The tap must reset the level as well as hide the button, so the arrow is back in its
        // idle state.
        Assert.Equal(CarState.Idle, car.State);
    }

    [Fact]
    public void A_miss_while_another_archer_has_not_drawn_yet_also_shows_the_reset_button()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        string[] templates = session.Game.m_data!.GetSceneTemplates();
        // The predicate itself loads each template in turn and gives it two frames before counting
        // archers. First stops at the first level with two or more, and throws if there is none.
        int index = Enumerable.Range(0, templates.Length).First(i =>
        {
            session.Game.LoadSceneTemplate(i);
            session.Frames(2);
            return FirstLevel.Level.Cars.Count >= 2;
        });
        session.LoadTemplate(index);
        var level = FirstLevel.Level;
        var button = ExtraReset(session);
        var car = level.Cars[0];

        // Straight down into the ground in front of the bow, once the arrow may stick there.
        Shoot(session, car, [new Vector2(0.6f, 0.6f), new Vector2(1.6f, 0.8f), new Vector2(2.4f, 0.2f), new Vector2(2.6f, -3f)]);
        session.RunUntil(() => car.State is not CarState.FollowPathForward, GameSession.Seconds(5), "the flight ended");
        // Makes sure that another archer is still waiting; without one this would repeat the plain
        // miss.
        Assert.Contains(level.Cars, other => other.State == CarState.Idle);
        session.RunUntil(() => button.ActiveSelf, GameSession.Seconds(4), $"the reset button showed after the miss on '{templates[index]}' with an archer still waiting");
        Assert.False(level.FinishConditionDone);
    }

    /// <summary>
    /// Throws when the HUD has no button, so a missing one is not mistaken for a hidden one.
    /// </summary>
    private static Fletch.Engine.SceneObject ExtraReset(GameSession session) =>
        session.Hud.m_extraResetButton?.SceneObject ?? throw new InvalidOperationException("the HUD has no big reset button");

    /// <summary>Draws from the arrow's bow through points given relative to it (world units) and lets go.</summary>
    private static void Shoot(GameSession session, Car car, Vector2[] relativePath)
    {
        // The offsets are added to the bow's position, not to each other: with the bow at (-4, 1),
        // the points (-1, 2) and (-2, 3) become (-5, 3) and (-6, 4).
        var bow = car.CarResetter!.ArrowPos;
        var origin = new Vector2(bow.X, bow.Y);
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueStroke(input, Camera.Main!, origin, [.. relativePath.Select(point => origin + point)]);
        session.Play(input.Steps, GameSession.Seconds(10));
    }
}
