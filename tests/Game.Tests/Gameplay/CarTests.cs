/*
 * Tests an arrow's flight from launch to stop, crash or sticking in the ground, using real physics
 * frames. A test adds arrows and scenery to ShotRig, calls Begin to start the level, appends path
 * points with SetPath and launches with StartDriving. It then runs frames, often through
 * FlyUntilStopped, and checks the state, body, layer and recorded events. Scenery is added before
 * Begin and paths after it.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine.Haptics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>Flight along the drawn points, the stop push, crashes and sticking into the ground.</summary>
public sealed class CarTests : IDisposable
{
    private readonly ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>Starts the level with the arrows and one target out of the way, so the level is not won at once.</summary>
    private void Begin()
    {
        m_rig.AddTarget(new Vector3(5f, 9f, 0f));
        m_rig.Begin();
    }

    /// <summary>
    /// Points are appended to those the arrow already has, not replaced, and are moved to depth -1
    /// whatever depth the caller gave.
    /// </summary>
    private static void SetPath(Car car, params Vector3[] points)
    {
        foreach (Vector3 p in points)
        {
            car.AddLinePosition(p with { Z = -1f });
        }
    }

    /// <summary>Runs physics frames until the arrow leaves <see cref="CarState.FollowPathForward"/>; returns where it was then.</summary>
    private Vector2 FlyUntilStopped(Car car)
    {
        // The limit of 600 frames turns an arrow that does not stop into a failed state check
        // below instead of an endless loop.
        for (int i = 0; i < 600 && car.State == CarState.FollowPathForward; i++)
        {
            m_rig.Runtime.RunFrames(1);
        }

        Assert.Equal(CarState.Stopped, car.State);
        return car.Rigidbody!.Position;
    }

    /// <summary>
    /// Neighbouring legs share a point: five points give the legs 0-1-2 and 2-3-4, so the flight
    /// stops at point 4, (1, 3.2). With four points the second leg lacks its end, so the flight
    /// stops at point 2, (-1, 2.6).
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(4, 2)]
    public void A_path_is_flown_in_legs_of_three_points_and_the_flight_stops_at_the_end_of_the_last_whole_leg(int count, int stopIndex)
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        Begin();
        Vector3[] points = [.. Enumerable.Range(0, count).Select(i => new Vector3(-3f + i, 2f + (0.3f * i), 0f))];
        SetPath(car, points);

        car.StartDriving();
        Assert.Equal((int)Layer.Car, car.SceneObject.Layer);
        Vector2 stop = FlyUntilStopped(car);

        // The stop push moves it on a little within the stopping step; the points lie about 1 apart.
        float distance = Vector2.Distance(stop, new Vector2(points[stopIndex].X, points[stopIndex].Y));
        // The limit is far below the spacing of about 1.04, so stopping at a neighbouring point
        // cannot pass.
        Assert.True(distance < 0.15f, $"stopped {distance} from point {stopIndex}");
        // At the end of its path the arrow keeps its body and layer and is subject to gravity,
        // unlike one that sticks in the ground.
        Assert.Equal(1f, car.Rigidbody!.GravityScale);
        Assert.Equal((int)Layer.Car, car.SceneObject.Layer);
    }

    /// <summary>
    /// The last three points are equal, so they give no direction for the push. The earlier points
    /// lead up and to the right, so a push along the heading must give a positive x velocity.
    /// </summary>
    [Fact]
    public void Coinciding_last_points_push_the_arrow_along_its_own_heading()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        Begin();
        SetPath(car, new Vector3(-3f, 3f, 0f), new Vector3(-2f, 4f, 0f), new Vector3(-1f, 5f, 0f), new Vector3(-1f, 5f, 0f), new Vector3(-1f, 5f, 0f));

        car.StartDriving();
        FlyUntilStopped(car);
        m_rig.Runtime.RunFrames(1);

        Vector2 velocity = car.Rigidbody!.Velocity;
        Assert.True(velocity.X > 0f, $"pushed along the heading, velocity {velocity}");
    }

    [Fact]
    public void Fewer_than_three_points_never_launch_and_a_flying_arrow_does_not_relaunch()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        Begin();
        SetPath(car, new Vector3(-3f, 0f, 0f), new Vector3(-2f, 0f, 0f));
        car.StartDriving();
        Assert.Equal(CarState.Idle, car.State);

        // This third point joins the two left from the refused launch and completes the first leg.
        SetPath(car, new Vector3(-1f, 0f, 0f));
        car.StartDriving();
        Assert.Equal(CarState.FollowPathForward, car.State);
        // The pulse list is static, so the test compares its length before and after the second
        // launch call instead of expecting a fixed number.
        int pulses = Haptics.LastPulses.Count;
        Assert.Equal(m_rig.Data.m_vibrationSettings.arrowFireHapticType, Haptics.LastPulses[^1].Type);
        car.StartDriving();
        Assert.Equal(pulses, Haptics.LastPulses.Count);
    }

    /// <summary>
    /// Both paths run at height 2 in opposite directions, from x = -4 to 4 and from 4 to -4, so the
    /// arrows meet near the middle. Each must end in the crash state, yet the shared collision may
    /// raise only one event.
    /// </summary>
    [Fact]
    public void Two_arrows_flying_into_each_other_both_crash_and_raise_one_crash_event()
    {
        Car left = m_rig.AddArrow(new Vector3(-5f, -6f, 0f), finishIndex: 1);
        Car right = m_rig.AddArrow(new Vector3(5f, -6f, 0f), finishIndex: 2, skinRotation: 1f);
        m_rig.Listen(CarCrashEvent.ID);
        Begin();
        SetPath(left, [.. Enumerable.Range(0, 9).Select(i => new Vector3(-4f + i, 2f, 0f))]);
        SetPath(right, [.. Enumerable.Range(0, 9).Select(i => new Vector3(4f - i, 2f, 0f))]);

        left.StartDriving();
        right.StartDriving();
        m_rig.RunSeconds(1.5f);

        Assert.Equal(CarState.Crash, left.State);
        Assert.Equal(CarState.Crash, right.State);
        CarCrashEvent crash = Assert.Single(m_rig.Listener.Of<CarCrashEvent>());
        // The path points lie at depth -1, but the reported position must be at depth 0.
        Assert.Equal(0f, crash.position.Z);
    }

    /// <summary>
    /// The small block lies on the start of the path and must not stop the arrow. The tall one
    /// spans x from 1.75 to 2.25 across the later path and must.
    /// </summary>
    [Fact]
    public void Ground_right_after_launch_is_flown_through_and_ground_later_stops_the_arrow_until_a_replay_rebuilds_its_body()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddGround(new Vector3(-3.2f, 0.2f, 0f), new Vector2(0.6f, 0.6f));
        m_rig.AddGround(new Vector3(2f, 2f, 0f), new Vector2(0.5f, 4f));
        m_rig.Listen(CarStoppedEvent.ID);
        Begin();
        SetPath(car, [.. Enumerable.Range(0, 9).Select(i => new Vector3(-3.7f + i, 0.2f + (0.25f * i), 0f))]);
        // Read before the flight, because sticking in the ground removes the body; the rebuilt one
        // is compared with this value.
        float mass = car.Rigidbody!.Mass;

        car.StartDriving();
        m_rig.Runtime.RunFrames(4);
        Assert.Equal(CarState.FollowPathForward, car.State);

        m_rig.RunSeconds(1.5f);
        Assert.Equal(CarState.Stopped, car.State);
        // A stuck arrow has no body and moves to the layer without collisions, so code that uses
        // Rigidbody must allow for null in this state.
        Assert.Null(car.Rigidbody);
        Assert.Equal((int)Layer.NoCollision, car.SceneObject.Layer);
        Assert.InRange(car.Transform.Position.X, 1.5f, 2.1f);
        Assert.Single(m_rig.Listener.Of<CarStoppedEvent>());

        // The replay takes effect within the call: the body is back and the arrow is flying again
        // before another frame runs.
        m_rig.Input.Replay();
        Assert.NotNull(car.Rigidbody);
        Assert.Equal(mass, car.Rigidbody!.Mass);
        Assert.Equal(0.2f, car.Rigidbody.Drag);
        Assert.Equal(CarState.FollowPathForward, car.State);
    }

    /// <summary>
    /// The arrow has index 1. A crate with index 1 is activated and shoved to the right, while one
    /// with index 2 stays put; in neither case does the arrow crash.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_pushing_arrow_shoves_obstacles_of_its_colour_and_flies_through_others(int obstacleIndex, bool pushed)
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f), finishIndex: 1, ableToMoveObstacles: true);
        var crate = new Fletch.Engine.SceneObject("Crate") { Tag = GameConstants.ObstacleTag };
        crate.Transform.SetParent(m_rig.Level.Transform);
        crate.Transform.Position = new Vector3(0f, 0.2f, 0f);
        // Without gravity the crate stays at height 0.2, where the path crosses it.
        crate.AddComponent<Fletch.Engine.Physics.Rigidbody2D>().GravityScale = 0f;
        crate.AddComponent<Fletch.Engine.Physics.BoxCollider2D>().Size = new Vector2(0.8f, 0.8f);
        Obstacle obstacle = crate.AddComponent<Obstacle>();
        obstacle.m_carIndex = obstacleIndex;
        obstacle.m_isKinematicOnStart = true;
        Begin();
        // The path starts at the arrow's own x position and runs level at height 0.2 for eight
        // units, so it leads through the crate at x = 0.
        Vector3 a = car.CarResetter!.ArrowPos;
        SetPath(car, [.. Enumerable.Range(0, 9).Select(i => new Vector3(a.X + i, 0.2f, 0f))]);

        car.StartDriving();
        m_rig.RunSeconds(0.6f);

        Assert.NotEqual(CarState.Crash, car.State);
        Assert.Equal(pushed, obstacle.Activated);
        Assert.Equal(pushed, obstacle.Rigidbody!.Velocity.X > 0.1f);
    }
}
