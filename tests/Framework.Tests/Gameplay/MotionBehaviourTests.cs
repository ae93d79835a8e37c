/*
 * Checks two simple movers: one that eases an object from target to target and one that turns it
 * at a constant rate. Each test sets the component's fields before the first frame and then lets
 * the runtime update it. The frame length of 1/60 s turns speeds into exact expected values, and
 * the paused case sets the global time scale to zero to separate scaled from unscaled time.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class MotionBehaviourTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void A_translator_with_three_targets_cycles_through_them()
    {
        var obj = new SceneObject("Platform");
        BasicTranslator translator = obj.AddComponent<BasicTranslator>();
        translator.m_targetPositions = [new Vector3(0f, 0f, 0f), new Vector3(4f, 0f, 0f), new Vector3(4f, 4f, 0f)];
        translator.m_speed = 10f;
        // A target counts as reached within this distance. Easing never lands exactly on it, so
        // without a margin the index would not advance.
        translator.m_epsilon = 0.05f;

        var visited = new List<int>();
        // A 4-unit leg at 1/6 of the rest per frame takes about 25 frames to come within 0.05, so
        // 600 is only a guard against an endless loop.
        for (int frame = 0; frame < 600 && visited.Count < 5; frame++)
        {
            m_runtime.RunFrames(1);
            // Only changes are recorded, since the index stays the same for many frames.
            if (visited.Count == 0 || visited[^1] != translator.TargetPositionIndex)
            {
                visited.Add(translator.TargetPositionIndex);
            }
        }

        // At the first point already, it heads for the second one at once.
        Assert.Equal([1, 2, 0, 1, 2], visited);
    }

    [Fact]
    public void A_translator_eases_in_by_a_fixed_fraction_of_the_remaining_way_per_frame()
    {
        var obj = new SceneObject("Platform");
        BasicTranslator translator = obj.AddComponent<BasicTranslator>();
        translator.m_targetPositions = [new Vector3(6f, 0f, 0f)];
        translator.m_speed = 6f;

        m_runtime.RunFrames(2);

        // Each frame covers speed · 1/60 = 10 % of what is left.
        Assert.Equal(6f * (1f - (0.9f * 0.9f)), obj.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 45f)]
    public void A_rotator_on_unscaled_time_keeps_turning_while_the_game_is_paused(bool unscaled, float expectedDegrees)
    {
        var obj = new SceneObject("Fan");
        BasicRotator rotator = obj.AddComponent<BasicRotator>();
        rotator.m_anglesPerSecond = new Vector3(0f, 0f, 45f);
        rotator.m_speed = 2f;
        rotator.m_useUnscaledTime = unscaled;
        Fletch.Engine.Time.TimeScale = 0f;

        // Half a second of unscaled time at 45° · 2 per second gives 45°; scaled time stands still
        // and gives 0°.
        m_runtime.RunFrames(30);

        Assert.Equal(expectedDegrees, obj.Transform.EulerAngles.Z, 1);
    }

    [Fact]
    public void A_rotator_turns_about_world_or_own_axes()
    {
        var own = new SceneObject("Own");
        var world = new SceneObject("World");
        foreach (SceneObject obj in new[] { own, world })
        {
            // The tilt separates the object's own y axis from the world's. Without it both spaces
            // would give the same turn.
            obj.Transform.Rotation = QuaternionExtensions.FromEuler(90f, 0f, 0f);
            BasicRotator rotator = obj.AddComponent<BasicRotator>();
            rotator.m_anglesPerSecond = new Vector3(0f, 90f, 0f);
            rotator.m_space = ReferenceEquals(obj, world) ? RotationSpace.World : RotationSpace.Self;
        }

        m_runtime.RunFrames(60);

        // A quarter turn: about the world's y the object's forward swings in the horizontal plane, about its own y
        // (pointing along world z after the tilt) it stays.
        Vector3 ownForward = own.Transform.Forward;
        Vector3 worldForward = world.Transform.Forward;
        // After a quarter turn the two directions are at right angles, about 1.41 apart, well over
        // the limit.
        Assert.True(Vector3.Distance(ownForward, worldForward) > 0.5f, $"{ownForward} vs {worldForward}");
    }
}
