/*
 * Shoots an arrow into a crate it may not push, then follows it for half a second after the crash.
 * CrashIntoTheCrate supplies the flight direction and the last position before the crash, and the
 * test measures the bounce against those two. The arrow must stay in view throughout and end up
 * well back along its flight.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class CrashBounceTests
{
    [Fact]
    public void A_crashed_arrow_bounces_back_from_what_it_hit_and_stays_on_screen()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var (car, flight, crashedAt) = CrashIntoTheCrate(session);

        // Half a second of the bounce, every frame of it on screen.
        var camera = Camera.Main!;
        Vector3 shown = car.Transform.Position;
        for (int frame = 1; frame <= GameSession.Seconds(0.5); frame++)
        {
            session.Frames(1);
            shown = car.Transform.Position;
            // Viewport coordinates run from 0 to 1 across the visible picture, so a value outside
            // that range on either axis means off screen.
            var view = camera.WorldToViewportPoint(shown);
            Assert.True(view.X is > 0f and < 1f && view.Y is > 0f and < 1f, $"frame {frame} after the crash: the arrow is off screen at {shown}");
        }

        Assert.Equal(CarState.Crash, car.State);
        // Projects the movement since the crash onto the reversed flight. With a flight of (1, 0),
        // a crash at (10, 2) and the arrow now at (8.5, 3), the dot product is -1.5 and back is
        // 1.5, which passes; the sideways part does not count.
        float back = -Vector2.Dot(new Vector2(shown.X, shown.Y) - crashedAt, flight);
        Assert.True(back > 1f, $"0.5 s after the crash the arrow is only {back:0.00} units back from where it hit");
        Assert.True(Vector2.Dot(car.Rigidbody!.Velocity, flight) < 0f, $"0.5 s after the crash the arrow moves on along its flight ({car.Rigidbody.Velocity})");
    }

    /// <summary>
    /// On level 6 the yellow archer shoots straight at the crate on the right, which this arrow may not push: it
    /// crashes. Returns the arrow, the direction it flew in and where it was when it crashed.
    /// </summary>
    internal static (Car Car, Vector2 Flight, Vector2 CrashedAt) CrashIntoTheCrate(GameSession session)
    {
        string[] templates = session.Game.m_data!.GetSceneTemplates();
        session.LoadTemplate(Array.IndexOf(templates, "levels/normal/level_006"));
        var level = FirstLevel.Level;
        var car = level.Cars[0];
        Assert.False(car.IsAbleToMoveObstacles);
        var bow = car.CarResetter!.ArrowPos;
        var origin = new Vector2(bow.X, bow.Y);
        var crate = level.SceneObject.Transform.Find("DropCrate")!.Position;
        var aim = Vector2.Normalize(new Vector2(crate.X, crate.Y) - origin);
        var input = new ScriptedInput();
        // Ten points one unit apart make a straight stroke from the bow towards the crate.
        LevelSolutionPlayer.QueueStroke(input, Camera.Main!, origin, [.. Enumerable.Range(1, 10).Select(i => origin + (aim * i))]);
        session.Play(input.Steps, GameSession.Seconds(10));

        Vector2 last = car.Rigidbody!.Position;
        Vector2 flight = aim;
        for (int frame = 0; frame < GameSession.Seconds(3) && car.State == CarState.FollowPathForward; frame++)
        {
            session.Frames(1);
            // Updated only while the arrow still flies, so movement after the crash cannot turn
            // the direction round. Frames without movement are skipped because normalizing a zero
            // vector gives NaN.
            if (car.State == CarState.FollowPathForward && car.Rigidbody!.Position != last)
            {
                flight = Vector2.Normalize(car.Rigidbody.Position - last);
                last = car.Rigidbody.Position;
            }
        }

        Assert.True(car.State == CarState.Crash, $"the arrow did not crash into the crate but is {car.State}");
        return (car, flight, last);
    }
}
