/*
 * Checks what kills a target and what leaves it alive, driving arrows and obstacles directly
 * instead of drawing with the pointer. A test places its objects, calls Begin, then gives an arrow
 * its points through SetPath and launches it with StartDriving, or moves a body by hand. Frames
 * are then run in short, chosen amounts, because several assertions look at a state halfway
 * through a flight. Some tests add a second target far away at (5, 8), so that killing the one
 * under test still leaves another standing.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>How targets die: arrows of their colour, obstacles, lost ground; headshot zones; resets.</summary>
public sealed class TargetTests : IDisposable
{
    private readonly ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Feeds points straight to the arrow without any input, replacing each Z with -1 so the path
    /// lies in one plane whatever depth the caller passes.
    /// </summary>
    private static void SetPath(Car car, params Vector3[] points)
    {
        foreach (Vector3 p in points)
        {
            car.AddLinePosition(p with { Z = -1f });
        }
    }

    /// <summary>
    /// Gives points one unit apart, both ends included: length 9 from x = -4 yields ten points, x =
    /// -4 to 5. A fractional length is cut down, and only X is taken from the start point, since y
    /// replaces its height.
    /// </summary>
    private static Vector3[] Straight(Vector3 from, float length, float y) =>
        [.. Enumerable.Range(0, (int)length + 1).Select(i => new Vector3(from.X + i, y, 0f))];

    [Fact]
    public void An_arrow_passes_through_the_first_of_two_targets_of_its_colour_and_sticks_in_the_second()
    {
        Car car = m_rig.AddArrow(new Vector3(-5f, 0f, 0f));
        FinishTrigger first = m_rig.AddTarget(new Vector3(-1f, 0.2f, 0f));
        FinishTrigger second = m_rig.AddTarget(new Vector3(3f, 0.2f, 0f));
        m_rig.Listen(FinishTriggeredEvent.ID, ObjectReachedFinishEvent.ID);
        m_rig.Begin();
        SetPath(car, Straight(car.CarResetter!.ArrowPos, 9f, 0.2f));

        car.StartDriving();
        // The half second must end between the two hits: long enough to reach the target at x =
        // -1, too short for the one at x = 3. A change of arrow speed or spacing needs a new value
        // here.
        m_rig.RunSeconds(0.5f);
        Assert.False(first.IsEnabled);
        Assert.True(second.IsEnabled);
        Assert.Equal(CarState.FollowPathForward, car.State);

        m_rig.RunSeconds(1.5f);
        Assert.False(second.IsEnabled);
        // Checks order as well as count: the first kill leaves a target alive and reports false,
        // the second reports true.
        Assert.Equal([false, true], m_rig.Listener.Of<FinishTriggeredEvent>().Select(e => e.isLastFinish));
        Assert.Same(second, m_rig.Listener.Of<FinishTriggeredEvent>().Last().trigger);
        Assert.Single(m_rig.Listener.Of<ObjectReachedFinishEvent>());
        Assert.True(car.IsInFinish);
        Assert.Equal(CarState.Stopped, car.State);
    }

    [Fact]
    public void An_arrow_of_another_colour_crashes_on_the_target_and_the_target_lives()
    {
        Car blue = m_rig.AddArrow(new Vector3(-5f, 0f, 0f), finishIndex: 2);
        FinishTrigger red = m_rig.AddTarget(new Vector3(0f, 0.2f, 0f), carIndex: 1);
        m_rig.Listen(CarCrashEvent.ID);
        m_rig.Begin();
        SetPath(blue, Straight(blue.CarResetter!.ArrowPos, 8f, 0.2f));

        blue.StartDriving();
        m_rig.RunSeconds(1f);

        Assert.True(red.IsEnabled);
        Assert.Equal(CarState.Crash, blue.State);
        Assert.Same(red.SceneObject, Assert.Single(m_rig.Listener.Of<CarCrashEvent>()).otherObj);
    }

    /// <summary>
    /// The target has index 1. Obstacle index 0 kills it as the matching index 1 does, index 2 does
    /// not, and the last row shows that touching is not enough without StartMove.
    /// </summary>
    [Theory]
    [InlineData(0, true, true)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(0, false, false)]
    public void An_obstacle_kills_a_target_when_it_moves_and_matches_and_one_of_another_colour_is_pushed_away(int obstacleIndex, bool activated, bool kills)
    {
        FinishTrigger target = m_rig.AddTarget(new Vector3(0f, 0f, 0f), carIndex: 1);
        m_rig.AddTarget(new Vector3(5f, 8f, 0f));
        var crate = new SceneObject("Crate") { Tag = GameConstants.ObstacleTag };
        crate.Transform.SetParent(m_rig.Level.Transform);
        crate.Transform.Position = new Vector3(-3f, 0.2f, 0f);
        crate.AddComponent<Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        Obstacle obstacle = crate.AddComponent<Obstacle>();
        obstacle.m_carIndex = obstacleIndex;
        m_rig.Begin();

        if (activated)
        {
            obstacle.StartMove();
        }

        Rigidbody2D body = obstacle.Rigidbody!;
        // Puts the crate onto the target: its centre is 0.3 to the left, less than half its 0.8
        // width, so it covers the target's centre and contact does not depend on travel time.
        body.Position = new Vector2(-0.3f, 0.2f);
        m_rig.Runtime.RunFrames(3);

        Assert.Equal(kills, !target.IsEnabled);
        // The target lies to the right of the crate, so being pushed away means a negative X
        // velocity.
        if (obstacleIndex == 2)
        {
            Assert.True(body.Velocity.X < 0f, $"pushed away from the target, velocity {body.Velocity}");
        }
    }

    [Fact]
    public void A_target_whose_ground_is_taken_away_dies_by_falling()
    {
        FinishTrigger target = m_rig.AddTarget(new Vector3(0f, 0f, 0f), withEnemy: true);
        m_rig.AddTarget(new Vector3(5f, 8f, 0f), withEnemy: true);
        m_rig.Begin();
        // The target must survive these frames with the ground in place; otherwise the death below
        // would not prove that losing the ground caused it.
        m_rig.Runtime.RunFrames(5);
        Assert.True(target.IsEnabled);

        SceneObject ground = m_rig.Level.Transform.Find("Ground")!.SceneObject;
        // Immediate destruction takes the ground away before the next frame runs, so all three
        // frames below pass without it.
        EngineObject.DestroyImmediate(ground);
        m_rig.Runtime.RunFrames(3);

        Assert.False(target.IsEnabled);
        Assert.True(target.SinewRagdoll!.IsActive);
    }

    [Fact]
    public void A_head_zone_reports_one_headshot_per_attempt_for_its_colour_and_again_after_a_reset()
    {
        Car car = m_rig.AddArrow(new Vector3(-5f, 0f, 0f));
        FinishTrigger target = m_rig.AddTarget(new Vector3(0f, -0.6f, 0f));
        m_rig.AddTarget(new Vector3(5f, 8f, 0f));
        var head = new SceneObject("Head") { Layer = ShotRig.TargetLayer };
        head.Transform.SetParent(target.Transform, worldPositionStays: false);
        // Relative to an unrotated, unscaled target at (0, -0.6) this is (-1.5, 0.2), right on the
        // arrow's line at y = 0.2 and ahead of the target.
        head.Transform.LocalPosition = new Vector3(-1.5f, 0.8f, 0f);
        head.AddComponent<CircleCollider2D>().IsTrigger = true;
        HeadShotTrigger zone = head.AddComponent<HeadShotTrigger>();
        m_rig.Begin();

        SetPath(car, Straight(car.CarResetter!.ArrowPos, 8f, 0.2f));
        car.StartDriving();
        m_rig.RunSeconds(1.2f);
        Assert.True(zone.IsDone);

        // No SetPath or StartDriving follows, so Replay alone has to reset zone and target and
        // send the arrow along the same path again. Two frames are few enough to see the reset
        // state before the next hit.
        m_rig.Input.Replay();
        m_rig.Runtime.RunFrames(2);
        Assert.False(zone.IsDone);
        Assert.True(target.IsEnabled);
        m_rig.RunSeconds(1.2f);
        Assert.True(zone.IsDone);
        Assert.False(target.IsEnabled);
    }

    [Fact]
    public void Two_arrows_whose_zones_meet_crash_apart_each_with_its_own_crash_event()
    {
        Car left = m_rig.AddArrow(new Vector3(-5f, -6f, 0f), finishIndex: 1);
        Car right = m_rig.AddArrow(new Vector3(5f, -6f, 0f), finishIndex: 2);
        foreach (Car car in new[] { left, right })
        {
            var zone = new SceneObject("Zone");
            zone.Transform.SetParent(car.Transform, worldPositionStays: false);
            zone.AddComponent<CircleCollider2D>().IsTrigger = true;
            zone.GetComponent<CircleCollider2D>()!.Radius = 1f;
            zone.AddComponent<ExtraArrowTrigger>();
        }

        m_rig.AddTarget(new Vector3(5f, 8f, 0f));
        m_rig.Listen(CarCrashEvent.ID);
        m_rig.Begin();
        // The arrows fly the same line at y = 2 in opposite directions, one from x = -4 to 4 and
        // the other from 4 to -4, so they meet near x = 0. With a radius of 1 each, the zones
        // touch when their centres are 2 apart.
        SetPath(left, [.. Enumerable.Range(0, 9).Select(i => new Vector3(-4f + i, 2f, 0f))]);
        SetPath(right, [.. Enumerable.Range(0, 9).Select(i => new Vector3(4f - i, 2f, 0f))]);

        left.StartDriving();
        right.StartDriving();
        // Stops on the frame the left arrow crashes, so the velocities below are read before the
        // arrows move on; the limit of 120 frames ends the loop if they never meet.
        for (int i = 0; i < 120 && left.State != CarState.Crash; i++)
        {
            m_rig.Runtime.RunFrames(1);
        }

        Assert.Equal(CarState.Crash, left.State);
        Assert.Equal(CarState.Crash, right.State);
        Assert.True(left.Rigidbody!.Velocity.X < 0f && right.Rigidbody!.Velocity.X > 0f, $"apart: {left.Rigidbody.Velocity} {right.Rigidbody!.Velocity}");
        // Two more frames leave room for late events, so the count of 2 rules out repeats as well
        // as a missing one.
        m_rig.Runtime.RunFrames(2);
        Assert.Equal(2, m_rig.Listener.Of<CarCrashEvent>().Count());
    }

    /// <summary>
    /// The yaw snaps to the nearer of the two facings: 120 is closer to 180, and 60 is closer to 0.
    /// </summary>
    [Theory]
    [InlineData(120f, 180f)]
    [InlineData(60f, 0f)]
    public void A_target_faces_either_right_or_left(float yaw, float expected)
    {
        var target = new SceneObject("Turned");
        target.Transform.SetParent(m_rig.Level.Transform);
        target.Transform.Rotation = QuaternionExtensions.FromEuler(0f, yaw, 0f);
        target.AddComponent<BoxCollider2D>().IsTrigger = true;
        target.AddComponent<FinishTrigger>();
        m_rig.Begin();

        Assert.Equal(expected, target.Transform.EulerAngles.Y, 1);
    }
}
