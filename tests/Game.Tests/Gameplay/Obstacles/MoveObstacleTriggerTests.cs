/*
 * Checks a trigger zone that counts matching arrows and, once the last one has left, waits out a
 * delay before it releases obstacles and swaps two scene objects. The constructor builds the
 * shared scene: a zone at the origin for arrow index 1, and three kinematic obstacles, two of them
 * linked to the zone. Each test flies arrows in and out through the world rig and reads the
 * counter, the delay flag and the obstacles between the steps. A frame must run before the first
 * flight, so that the components have started.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Obstacles;

public sealed class MoveObstacleTriggerTests : IDisposable
{
    private readonly WorldRig m_rig = new();
    private readonly Obstacle m_grouped;
    private readonly Obstacle m_listed;
    private readonly Obstacle m_otherGroup;
    private readonly SceneObject m_toEnable;
    private readonly SceneObject m_toDisable;
    private readonly MoveObstacleTrigger m_trigger;

    public MoveObstacleTriggerTests()
    {
        m_grouped = m_rig.AddObstacle(new Vector2(0f, 5f), o => { o.m_index = 3; o.m_isKinematicOnStart = true; });
        m_listed = m_rig.AddObstacle(new Vector2(3f, 5f), o => o.m_isKinematicOnStart = true);
        // Index 4 does not match the trigger's index 3, and this obstacle is not in its list
        // either, so it is the control that must stay put.
        m_otherGroup = m_rig.AddObstacle(new Vector2(6f, 5f), o => { o.m_index = 4; o.m_isKinematicOnStart = true; });
        m_toEnable = m_rig.Add("Bridge", new Vector2(0f, 8f));
        m_toDisable = m_rig.Add("Wall", new Vector2(0f, 9f));

        SceneObject zone = m_rig.Add("Zone", Vector2.Zero);
        // The zone is inactive while it is put together, so the trigger wakes with its index, list
        // and delay already set.
        zone.SetActive(false);
        zone.AddComponent<BoxCollider2D>().IsTrigger = true;
        m_trigger = zone.AddComponent<MoveObstacleTrigger>();
        m_trigger.m_obstacleIndex = 3;
        m_trigger.m_obstacles = [m_listed];
        m_trigger.m_delay = 0.5f;
        m_trigger.m_carIndex = 1;
        m_trigger.m_objectToEnable = m_toEnable;
        m_trigger.m_objectToDisable = m_toDisable;
        zone.SetActive(true);
    }

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void Starts_the_delay_only_when_the_last_arrow_has_left_and_then_moves_its_obstacles()
    {
        Car first = m_rig.AddCar(new Vector2(-5f, 0f), 1);
        Car second = m_rig.AddCar(new Vector2(-5f, 3f), 1);
        m_rig.RunFrames(1);
        Assert.False(m_toEnable.ActiveSelf);
        Assert.True(m_toDisable.ActiveSelf);

        m_rig.Fly(first, Vector2.Zero);
        m_rig.Fly(second, new Vector2(0f, 0.02f));
        Assert.Equal(2, m_trigger.CarsInTrigger);

        m_rig.Fly(first, new Vector2(5f, 0f));
        Assert.Equal(1, m_trigger.CarsInTrigger);
        Assert.False(m_trigger.IsDelayRunning);

        m_rig.Fly(second, new Vector2(5f, 3f));
        Assert.True(m_trigger.IsDelayRunning);
        Assert.True(m_trigger.IsDone);

        // With a delay of 0.5 seconds, 0.4 is still too early; the further 0.2 brings the total to
        // 0.6 and past it.
        m_rig.RunSeconds(0.4f);
        Assert.False(m_grouped.Activated);

        m_rig.RunSeconds(0.2f);
        Assert.True(m_grouped.Activated);
        Assert.True(m_listed.Activated);
        Assert.False(m_otherGroup.Activated);
        Assert.True(m_toEnable.ActiveSelf);
        Assert.False(m_toDisable.ActiveSelf);
    }

    [Fact]
    public void An_arrow_of_another_colour_crashes_and_does_not_count()
    {
        Car blue = m_rig.AddCar(new Vector2(-5f, 0f), 2);
        m_rig.Listen(CarCrashEvent.ID);
        m_rig.RunFrames(1);

        m_rig.Fly(blue, new Vector2(-0.3f, 0f));
        m_rig.RunFrames(1);

        Assert.Equal(CarState.Crash, blue.State);
        Assert.Same(m_trigger.SceneObject, Assert.Single(m_rig.Listener.Of<CarCrashEvent>()).otherObj);
        Assert.Equal(0, m_trigger.CarsInTrigger);
        // The crashed arrow was not counted on entry, so its leaving must not look like the last
        // arrow going out.
        m_rig.Fly(blue, new Vector2(5f, 0f));
        Assert.False(m_trigger.IsDelayRunning);
    }

    [Fact]
    public void A_reset_rearms_the_trigger_but_a_running_delay_still_fires()
    {
        Car arrow = m_rig.AddCar(new Vector2(-5f, 0f), 1);
        m_rig.RunFrames(1);
        m_rig.Fly(arrow, Vector2.Zero);
        m_rig.Fly(arrow, new Vector2(5f, 0f));
        Assert.True(m_trigger.IsDone);

        EventManager.QueueEvent(new ResetLevelEvent(false));
        m_rig.RunFrames(1);
        Assert.False(m_trigger.IsDone);
        Assert.Equal(0, m_trigger.CarsInTrigger);

        // The delay that began before the reset outlives it: 0.6 seconds is past the 0.5 limit,
        // and the obstacles and the object swap still follow.
        m_rig.RunSeconds(0.6f);
        Assert.True(m_grouped.Activated);
        Assert.True(m_toEnable.ActiveSelf);

        // Re-armed: the next pass starts a new delay.
        EventManager.QueueEvent(new ResetLevelEvent(false));
        m_rig.RunFrames(1);
        Assert.False(m_toEnable.ActiveSelf);
        m_rig.Fly(arrow, Vector2.Zero);
        Assert.Equal(1, m_trigger.CarsInTrigger);
        // This time the arrow goes back out on the side it came from; leaving counts whatever the
        // direction.
        m_rig.Fly(arrow, new Vector2(-5f, 0f));
        Assert.True(m_trigger.IsDelayRunning);
    }
}
