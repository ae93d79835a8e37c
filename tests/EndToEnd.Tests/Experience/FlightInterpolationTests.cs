using System.Globalization;
using System.Numerics;
using System.Text;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class FlightInterpolationTests
{
    [Fact]
    public void The_flying_arrow_is_drawn_somewhere_new_every_frame_at_an_even_pace()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var car = FirstLevel.Level.Cars[0];
        PlaySolution(session);

        // Physics steps every 0.02 s, frames come every 1/60 s: without interpolation one frame in six or so
        // runs no step and the arrow stands still on screen.
        var frames = 0;
        var still = new List<int>();
        var held = new List<int>();
        var moves = new List<float>();
        Vector3 shown = car.Transform.Position;
        Vector2 simulated = car.Rigidbody!.Position;
        while (car.State == CarState.FollowPathForward && frames < GameSession.Seconds(5))
        {
            float stepsBefore = Time.FixedTime;
            session.Frames(1);
            frames++;
            if (car.State != CarState.FollowPathForward)
            {
                break;
            }

            if (car.Transform.Position == shown)
            {
                still.Add(frames);
            }

            // Each physics step moves the arrow on, also the step in which one leg of the path hands over to the next.
            if (Time.FixedTime != stepsBefore && car.Rigidbody!.Position == simulated)
            {
                held.Add(frames);
            }

            moves.Add(Vector3.Distance(car.Transform.Position, shown));
            shown = car.Transform.Position;
            simulated = car.Rigidbody!.Position;
        }

        Assert.True(frames > 20, $"the flight lasted only {frames} frames");
        Assert.True(still.Count == 0, $"the arrow stood still on frames {string.Join(", ", still)} of {frames} in flight");
        Assert.True(held.Count == 0, $"a physics step left the arrow where it was on frames {string.Join(", ", held)} of {frames} in flight");

        // A hold for one step at a leg's end shows as a frame that moves the arrow by far less than the others.
        float typical = moves.Order().ElementAt(moves.Count / 2);
        var slow = moves.Select((move, i) => (move, frame: i + 1)).Where(m => m.move < typical * 0.6f).Select(m => $"{m.frame}: {m.move:0.000}").ToList();
        Assert.True(slow.Count == 0, $"frames moving the arrow much less than the usual {typical:0.000}: {string.Join(", ", slow)}");
    }

    [Fact]
    public void A_falling_ragdoll_is_drawn_somewhere_new_every_frame()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var enemy = session.Game.CurrentSceneTemplate!.GetComponentInChildren<FinishTrigger>()!;
        PlaySolution(session);
        session.RunUntil(() => enemy.SinewRagdoll is { IsActive: true }, GameSession.Seconds(5), "the enemy fell as a ragdoll");

        // Its bodies start where the animation left the bones; interpolation draws them from their first step on.
        float activated = Time.FixedTime;
        session.RunUntil(() => Time.FixedTime > activated, 3, "a physics step ran");
        var ragdoll = enemy.SinewRagdoll!;
        var animation = ragdoll.GetComponent<SkeletonAnimation>()!;
        var bodies = ragdoll.RigidbodyArray;
        var bones = bodies.Select(body => animation.Skeleton!.FindBone(body.SceneObject.Name)!).ToArray();
        Vector3[] drawn = [.. bones.Select(animation.GetBoneWorldPosition)];
        var falling = 0;
        var still = new List<string>();
        for (int frame = 1; frame <= GameSession.Seconds(1); frame++)
        {
            session.Frames(1);
            for (int i = 0; i < bodies.Length; i++)
            {
                // What the player sees is the skeleton, posed from the bone bodies.
                var now = animation.GetBoneWorldPosition(bones[i]);
                if (bodies[i].Velocity.Length() > 1f)
                {
                    falling++;
                    if (now == drawn[i])
                    {
                        still.Add($"{bones[i].Name} on frame {frame}");
                    }
                }

                drawn[i] = now;
            }
        }

        Assert.True(falling > 60, $"the bones fell fast for only {falling} bone-frames");
        Assert.True(still.Count == 0, $"falling bones stood still on screen: {string.Join(", ", still)}");
    }

    [Fact]
    public void Interpolation_does_not_change_how_a_level_plays_out()
    {
        // Trapdoors dropping two ragdolls onto a plate, then a blast under two more: every body the level has.
        var smooth = PlayOut("levels/normal/level_029", interpolate: true);
        var plain = PlayOut("levels/normal/level_029", interpolate: false);
        Assert.True(smooth.Interpolated > 10, $"only {smooth.Interpolated} bodies were interpolated");
        Assert.Equal(0, plain.Interpolated);
        Assert.True(smooth.Won, "the solution did not win");
        Assert.Equal(plain.Poses.Count, smooth.Poses.Count);
        for (int frame = 0; frame < plain.Poses.Count; frame++)
        {
            Assert.True(plain.Poses[frame] == smooth.Poses[frame], $"frame {frame}: the bodies stand apart\nwith interpolation:    {smooth.Poses[frame]}\nwithout interpolation: {plain.Poses[frame]}");
        }
    }

    /// <summary>
    /// Plays the level's solution with the shipped interpolation or with every body's switched off, and notes the
    /// simulated pose of every rigid body of the level after each frame.
    /// </summary>
    private static (List<string> Poses, int Interpolated, bool Won) PlayOut(string levelId, bool interpolate)
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        string[] templates = session.Game.m_data!.GetSceneTemplates();
        session.LoadTemplate(Array.IndexOf(templates, levelId));
        var level = session.Game.CurrentSceneTemplate!;
        if (!interpolate)
        {
            foreach (var ragdoll in Components<SkeletonRagdoll2D>(level))
            {
                ragdoll.Interpolation = RigidbodyInterpolation2D.None;
            }

            foreach (var body in Components<Rigidbody2D>(level))
            {
                body.Interpolation = RigidbodyInterpolation2D.None;
            }
        }

        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, level, level.GetComponent<LevelSolution>()!, GameSession.Seconds(1.5));
        var poses = new List<string>();
        var interpolated = new HashSet<Rigidbody2D>();
        session.Runtime.Input.Source = input;
        for (int frame = 0; frame < GameSession.Seconds(8); frame++)
        {
            session.Frames(1);
            var line = new StringBuilder();
            foreach (var body in Components<Rigidbody2D>(level))
            {
                if (body.Interpolation != RigidbodyInterpolation2D.None)
                {
                    interpolated.Add(body);
                }

                line.Append(CultureInfo.InvariantCulture, $"{body.SceneObject.Name} {body.Position.X:R},{body.Position.Y:R},{body.Rotation:R}; ");
            }

            poses.Add(line.ToString());
        }

        return (poses, interpolated.Count, FirstLevel.Level.FinishConditionDone);
    }

    private static List<T> Components<T>(SceneObject root)
        where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, false);
        return found;
    }

    private static void PlaySolution(GameSession session)
    {
        var level = session.Game.CurrentSceneTemplate!;
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, level, level.GetComponent<LevelSolution>()!, 0);
        session.Play(input.Steps, GameSession.Seconds(10));
    }
}
