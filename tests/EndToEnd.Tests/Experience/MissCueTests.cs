using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class MissCueTests
{
    [Fact]
    public void An_arrow_that_leaves_the_screen_without_a_hit_says_so_once()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var car = level.Cars[0];
        var bow = car.CarResetter!.ArrowPos;
        var origin = new Vector2(bow.X, bow.Y);
        var cue = session.Game.CurrentSceneTemplate!.GetComponentInChildren<MissCue>()!;

        // Up and out over the left edge of the screen: the path ends in the air off screen and the arrow falls.
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueStroke(input, Camera.Main!, origin, [origin + new Vector2(-0.8f, 1.5f), origin + new Vector2(-1.5f, 2.5f), origin + new Vector2(-2.2f, 3f)]);
        session.Play(input.Steps, GameSession.Seconds(10));
        session.RunUntil(() => cue.Shown > 0, GameSession.Seconds(4), "a miss cue showed when the arrow left the screen");
        session.Frames(GameSession.Seconds(2));
        Assert.Equal(1, cue.Shown);
        Assert.False(level.FinishConditionDone);
    }

    [Fact]
    public void An_arrow_that_flies_on_through_a_trigger_and_wins_the_level_shows_no_miss()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        session.LoadTemplate(TriggerLevel);
        var level = FirstLevel.Level;
        var cue = session.Game.CurrentSceneTemplate!.GetComponentInChildren<MissCue>()!;

        // level_004's arrow flies on off screen after the ring; the crate it drops wins the level after it left.
        session.PlaySolution(GameSession.Seconds(12));
        session.Frames(GameSession.Seconds(2));
        Assert.True(level.FinishConditionDone);
        Assert.Equal(0, cue.Shown);
    }

    private const int TriggerLevel = 3;
}
