using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class CrashBounceTests
{
    [Fact]
    public void An_arrow_that_crashes_into_a_crate_bounces_back_and_stays_on_screen()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        string[] templates = session.Game.m_data!.GetSceneTemplates();
        session.LoadTemplate(Array.IndexOf(templates, "levels/normal/level_006"));
        var level = FirstLevel.Level;
        var car = level.Cars[0];
        var crate = level.Obstacles.First(obstacle => obstacle.SceneObject.Name == "DropCrate");
        var bow = car.CarResetter!.ArrowPos;

        // Level with the bow, straight at the crate on the right.
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueStroke(input, Camera.Main!, new Vector2(bow.X, bow.Y), [new Vector2(0f, bow.Y), new Vector2(crate.Transform.Position.X + 0.3f, bow.Y)]);
        session.Play(input.Steps, GameSession.Seconds(10));
        session.RunUntil(() => car.State == CarState.Crash, GameSession.Seconds(3), "the arrow crashed into the crate");
        float crashX = car.Transform.Position.X;
        float speed = car.Rigidbody!.Velocity.Length();
        Assert.True(speed < 12f, $"the crash flung the arrow away at {speed:0.0} units/s");

        session.Frames(GameSession.Seconds(0.5));
        var camera = Camera.Main!;
        var view = camera.WorldToViewportPoint(car.Transform.Position);
        Assert.True(view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"0.5 s after the crash the arrow is off the screen (viewport {view.X:0.00}, {view.Y:0.00})");
        Assert.True(car.Transform.Position.X < crashX, "the arrow did not bounce back from the crate");
    }
}
