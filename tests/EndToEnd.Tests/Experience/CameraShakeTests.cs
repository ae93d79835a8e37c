using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>
/// The level camera of shipped levels shakes when the last target of a colour dies (shot, or in a barrel's blast) and
/// comes back to where it frames the level.
/// </summary>
public sealed class CameraShakeTests
{
    /// <summary>Shipped levels (by template index in the normal bucket) whose solution kills the last guard.</summary>
    public static TheoryData<string, int> Shots => new()
    {
        { "level_001: the arrow kills the guard", 0 },
        { "level_010: the arrow sets off the barrel whose blast kills both guards", 9 },
    };

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_landing_shot_shakes_the_level_camera_which_then_comes_back_to_rest(string shot, int template)
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        if (template != 0)
        {
            session.LoadTemplate(template);
        }

        var level = session.Game.CurrentSceneTemplate!;
        Assert.StartsWith(shot[..9], level.Name, StringComparison.Ordinal);
        CameraScreenShakeParams expected = GameManager.Data.m_screenShakeReachedFinish;

        var camera = Camera.Main!.GetComponent<GameCamera>() ?? throw new InvalidOperationException("the level camera has no GameCamera");
        CameraScreenShake shake = camera.ScreenShake ?? throw new InvalidOperationException("the level camera cannot shake");
        Vector3 rest = camera.GameplayStartPosition;
        session.RunUntil(() => Vector3.Distance(rest, camera.Transform.Position) < 1e-3f, GameSession.Seconds(8), "the camera came to rest where it frames the level before the shot");

        // The drawing is mapped to the screen through the camera at rest.
        var input = new ScriptedInput();
        LevelSolutionPlayer.QueueSolution(input, Camera.Main!, level, level.GetComponent<LevelSolution>()!, 0);

        session.Play(input.Steps, GameSession.Seconds(10));
        var shakeFrames = 0;
        var largest = 0f;
        for (var frame = 0; frame < GameSession.Seconds(4) && (shakeFrames == 0 || shake.IsShaking); frame++)
        {
            session.Frames(1);
            if (shake.IsShaking)
            {
                shakeFrames++;
                Assert.True(ReferenceEquals(expected, shake.Params), "the shake uses the settings for a reached finish");
                largest = Math.Max(largest, Vector3.Distance(rest, camera.Transform.Position));
            }
        }

        Assert.True(shakeFrames > 0, $"{shot} did not shake the camera");
        Assert.InRange(shakeFrames, (int)(expected.duration * 60) - 1, (int)(expected.duration * 60) + 2);
        Assert.True(largest > expected.amount * 0.1f, $"the shake moved the camera only {largest} units");
        Assert.True(largest < expected.amount * 4f, $"the shake threw the camera {largest} units");

        // The camera's smoothing (a second's smoothing time) brings it back.
        session.RunUntil(() => Vector3.Distance(rest, camera.Transform.Position) < 0.01f, GameSession.Seconds(6), "the camera came back to rest after the shake");
        session.Frames(GameSession.Seconds(0.5));
        Assert.True(Vector3.Distance(rest, camera.Transform.Position) < 0.01f, "the camera stays at rest");
    }
}
