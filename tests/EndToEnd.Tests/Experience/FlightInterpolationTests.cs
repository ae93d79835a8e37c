using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class FlightInterpolationTests
{
    [Fact]
    public void The_flying_arrow_is_drawn_somewhere_new_every_frame()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var car = level.Cars[0];
        var solution = session.Game.CurrentSceneTemplate!.GetComponent<LevelSolution>()!;
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, session.Game.CurrentSceneTemplate!, solution, 0);
        session.Play(input.Steps, GameSession.Seconds(10));

        // Physics steps every 0.02 s, frames come every 1/60 s: without interpolation one frame in six or so
        // runs no step and the arrow stands still on screen.
        var frames = 0;
        var still = new List<int>();
        Vector3 shown = car.Transform.Position;
        while (car.State == CarState.FollowPathForward && frames < GameSession.Seconds(5))
        {
            session.Frames(1);
            frames++;
            if (car.State == CarState.FollowPathForward && car.Transform.Position == shown)
            {
                still.Add(frames);
            }

            shown = car.Transform.Position;
        }

        Assert.True(frames > 20, $"the flight lasted only {frames} frames");
        Assert.True(still.Count == 0, $"the arrow stood still on frames {string.Join(", ", still)} of {frames} in flight");
    }
}
