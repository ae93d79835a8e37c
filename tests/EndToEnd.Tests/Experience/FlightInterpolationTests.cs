using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class FlightInterpolationTests
{
    [Fact]
    public void The_flying_arrow_and_the_falling_enemy_are_drawn_somewhere_new_every_frame()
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

        // The enemy it hit falls as a ragdoll: its bones move on screen every frame too.
        var ragdolls = new List<SkeletonRagdoll2D>();
        session.Game.CurrentSceneTemplate!.GetComponentsInChildren(ragdolls, includeInactive: true);
        Assert.NotEmpty(ragdolls);
        session.RunUntil(() => ragdolls.Any(found => found.IsActive), GameSession.Seconds(1), "the enemy fell as a ragdoll");
        var ragdoll = ragdolls.First(found => found.IsActive);
        var bone = ragdoll.RootRigidbody!.Transform;
        Vector3 bonePosition = bone.Position;
        for (int i = 1; i <= 15; i++)
        {
            session.Frames(1);
            Assert.True(bone.Position != bonePosition, $"the falling enemy stood still on frame {i} after the hit");
            bonePosition = bone.Position;
        }
    }
}
