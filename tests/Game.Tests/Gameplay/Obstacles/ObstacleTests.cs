/*
 * Tests obstacles one behaviour at a time: blasts, breaking, death, collisions with arrows and
 * other obstacles, and the return to the start state. The tests set an obstacle's fields through
 * the callback of AddObstacle, run at least one frame so that it starts, then either call its
 * methods directly or let physics bring about the contact. Results are read from blast probes,
 * recorded sounds and events, and the body's state. xUnit creates a new instance of the class for
 * each test, so no rig is shared.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay.Obstacles;

public sealed class ObstacleTests : IDisposable
{
    private readonly WorldRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Pins down the lopsided reach of a blast: with radius 1 at the origin, a probe at x 1.5 is
    /// hit while one at x -1.5 is missed, and a probe 0.9 straight above is hit as well. A circle
    /// centred on the barrel would fail here.
    /// </summary>
    [Fact]
    public void Radius_one_blast_reaches_the_capsule_to_the_right_but_not_the_same_distance_left()
    {
        Obstacle barrel = m_rig.AddObstacle(Vector2.Zero, o =>
        {
            o.m_isExplosive = true;
            o.m_explosionRadius = 1f;
            o.m_extraExplosionForce = new Vector2(0f, 3f);
        });
        BlastProbe right = m_rig.AddProbe(new Vector2(1.5f, 0f));
        BlastProbe left = m_rig.AddProbe(new Vector2(-1.5f, 0f));
        BlastProbe above = m_rig.AddProbe(new Vector2(0f, 0.9f));
        m_rig.RunFrames(1);

        barrel.Explode();

        Assert.Single(right.Hits);
        Assert.Empty(left.Hits);
        Assert.Single(above.Hits);
        (Vector2 position, SceneObject sender, Vector2 extra) = right.Hits[0];
        Assert.Equal(Vector2.Zero, position);
        Assert.Same(barrel.SceneObject, sender);
        Assert.Equal(new Vector2(0f, 3f), extra);
        Assert.Equal(["explosion"], m_rig.Sounds);
    }

    [Fact]
    public void Breaking_without_a_blast_plays_the_break_sound_spawns_the_effect_and_pushes_nothing()
    {
        Template effect = Template.FromJson("""{ "name": "Splinters" }""");
        Obstacle crate = m_rig.AddObstacle(new Vector2(2f, 1f), o =>
        {
            o.m_isExplosive = true;
            // Radius 0 turns the explosion into a plain break: the probe 0.5 away gets no hit, and
            // the sound is chest_break in place of explosion.
            o.m_explosionRadius = 0f;
            o.m_explosionEffectTemplate = effect;
        });
        BlastProbe probe = m_rig.AddProbe(new Vector2(2.5f, 1f));
        m_rig.RunFrames(1);

        crate.Explode();

        Assert.Empty(probe.Hits);
        Assert.Equal(["chest_break"], m_rig.Sounds);
        Assert.True(crate.IsDead);
        Assert.False(crate.SceneObject.ActiveSelf);
        // The effect must hang under the level, not under the crate, which is inactive by now. The
        // name is matched by its prefix, so a suffix on the instance does no harm.
        Transform spawned = Assert.Single(Children(m_rig.Level.Transform), t => t.SceneObject.Name.StartsWith("Splinters", StringComparison.Ordinal));
        Assert.Equal(new Vector3(2f, 1f, 0f), spawned.Position);
    }

    [Fact]
    public void Death_is_reported_at_once_and_only_once()
    {
        Obstacle barrel = m_rig.AddObstacle(Vector2.Zero, o => o.m_isExplosive = true);
        m_rig.Listen(ObstacleDeathEvent.ID);
        m_rig.RunFrames(1);

        barrel.Explode();

        // Dispatched immediately: no frame has run since.
        ObstacleDeathEvent death = Assert.Single(m_rig.Listener.Of<ObstacleDeathEvent>());
        Assert.Same(barrel, death.obstacle);

        // Both ways to die a second time must be refused: Die returns false, and the event and
        // sound counts stay at one.
        barrel.Explode();
        Assert.False(barrel.Die());
        Assert.Single(m_rig.Listener.Of<ObstacleDeathEvent>());
        Assert.Equal(["explosion"], m_rig.Sounds);
    }

    [Fact]
    public void A_chain_of_barrels_blows_up_when_the_pushed_barrel_lands_hard()
    {
        m_rig.Data.m_obstacleMinVelocityToExplode = 2f;
        Obstacle first = m_rig.AddObstacle(new Vector2(0f, 0.5f), o => o.m_isExplosive = true, gravityScale: 1f);
        Obstacle second = m_rig.AddObstacle(new Vector2(1.5f, 0.5f), o => o.m_isExplosive = true, gravityScale: 1f);
        m_rig.AddGround(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        // This wall has its left face at x 5.5 and reaches from y -1 to y 5, so a barrel thrown to
        // the right from x 1.5 meets it.
        m_rig.AddGround(new Vector2(6f, 2f), new Vector2(1f, 6f));
        // Both barrels settle on the floor, whose top is at y 0, before the first blast; this
        // landing must stay below the threshold of 2.
        m_rig.RunSeconds(0.5f);

        first.Explode();
        Assert.True(first.IsDead);
        Assert.True(second.Activated);
        Assert.False(second.IsDead);

        // Thrown to the right, the second barrel hits the wall hard enough to explode in turn.
        m_rig.RunSeconds(2f);
        Assert.True(second.IsDead);
    }

    /// <summary>
    /// An obstacle reacts if its index equals the arrow's, if its own index is 0, or if it accepts
    /// every car; the first row, 1 against 2 without that flag, meets none of these.
    /// </summary>
    [Theory]
    [InlineData(1, 2, false, false)]
    [InlineData(1, 2, true, true)]
    [InlineData(1, 1, false, true)]
    [InlineData(0, 2, false, true)]
    public void An_arrow_crash_moves_only_obstacles_of_its_colour(int obstacleIndex, int arrowIndex, bool everyCar, bool reacts)
    {
        Obstacle obstacle = m_rig.AddObstacle(new Vector2(1f, 0f), o =>
        {
            o.m_carIndex = obstacleIndex;
            o.m_allowCollisionWithEveryCar = everyCar;
            o.m_isKinematicOnStart = true;
        });
        m_rig.RunFrames(1);

        // The arrow came from the left: its contact normal points back at it.
        obstacle.HandleCollisionWithCar(arrowIndex, new Vector2(0.5f, 0f), new Vector2(-1f, 0f));

        Assert.Equal(reacts, obstacle.Activated);
        Assert.Equal(!reacts, obstacle.Rigidbody!.IsKinematic);
        if (reacts)
        {
            Assert.True(obstacle.Rigidbody.Velocity.X > 1f);
        }
    }

    [Fact]
    public void A_kinematic_obstacle_hit_by_another_is_pushed_along_the_normal_and_a_dynamic_one_only_set_moving()
    {
        Obstacle resting = m_rig.AddObstacle(new Vector2(2f, 0f), o => o.m_isKinematicOnStart = true);
        Obstacle dynamicOne = m_rig.AddObstacle(new Vector2(2f, 3f));
        Obstacle mover = m_rig.AddObstacle(new Vector2(0f, 0f));
        Obstacle faller = m_rig.AddObstacle(new Vector2(2f, 5f));
        m_rig.RunFrames(1);
        mover.Rigidbody!.Velocity = new Vector2(4f, 0f);
        faller.Rigidbody!.Velocity = new Vector2(0f, -4f);

        // At 4 units per second, half a second covers 2 units, the distance between the centres of
        // each pair, so both contacts fall within the run.
        m_rig.RunSeconds(0.5f);

        Assert.True(resting.Activated);
        Assert.False(resting.Rigidbody!.IsKinematic);

        // 1000 along the normal on a body of mass 1 throws it right at the solver's top speed.
        Assert.True(resting.Rigidbody.Velocity.X > 50f, $"velocity {resting.Rigidbody.Velocity}");
        Assert.True(dynamicOne.Activated);
        Assert.True(dynamicOne.Rigidbody!.Velocity.Length() < 20f, $"velocity {dynamicOne.Rigidbody.Velocity}");
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(20f, false)]
    public void An_explosive_obstacle_breaks_on_a_landing_at_least_as_fast_as_the_threshold(float threshold, bool breaks)
    {
        m_rig.Data.m_obstacleMinVelocityToExplode = threshold;
        Obstacle barrel = m_rig.AddObstacle(new Vector2(0f, 3f), o =>
        {
            o.m_isExplosive = true;
            o.m_explosionRadius = 0f;
        }, gravityScale: 1f);
        m_rig.AddGround(new Vector2(0f, -0.5f), new Vector2(10f, 1f));

        // About 7 units per second at the ground.
        m_rig.RunSeconds(1.5f);

        Assert.Equal(breaks, barrel.IsDead);
    }

    [Fact]
    public void A_blast_pushes_the_obstacle_away_from_its_centre_with_the_extra_force()
    {
        Obstacle obstacle = m_rig.AddObstacle(new Vector2(2f, 0f), o => o.m_explosionForceScale = 2f);
        m_rig.RunFrames(1);

        obstacle.OnExplosionHit(Vector2.Zero, m_rig.Level, new Vector2(0f, 5f));

        // extra (0, 5) + unit(2, 0) · 10 · 2, as an impulse on a body of mass 1.
        Vector2 velocity = obstacle.Rigidbody!.Velocity;
        // The third argument is a tolerance, so x may lie between 18 and 22 and y between 3 and 7.
        Assert.Equal(20f, velocity.X, 2f);
        Assert.Equal(5f, velocity.Y, 2f);
        Assert.True(obstacle.Activated);
    }

    [Fact]
    public void Reset_brings_a_dead_obstacle_back_to_rest_at_its_start()
    {
        Obstacle crate = m_rig.AddObstacle(new Vector2(1f, 2f), o =>
        {
            o.m_isKinematicOnStart = true;
            o.m_isExplosive = true;
            o.m_explosionRadius = 0f;
        });
        m_rig.RunFrames(1);
        // The push, the short run and the break change activation, position and life state first,
        // so that the reset has something to undo.
        crate.Push(new Vector2(5f, 0f), new Vector2(1f, 2.3f));
        m_rig.RunSeconds(0.3f);
        crate.Explode();

        crate.ResetToStartPosition();

        Assert.True(crate.SceneObject.ActiveSelf);
        Assert.False(crate.IsDead);
        Assert.False(crate.Activated);
        Rigidbody2D body = crate.Rigidbody!;
        Assert.True(body.IsKinematic);
        Assert.Equal(new Vector2(1f, 2f), body.Position);
        Assert.Equal(0f, body.Rotation, 3f);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(1f, body.GravityScale);

        // A second run shows that no motion is left over: the kinematic body must still be exactly
        // at its start.
        m_rig.RunSeconds(0.3f);
        Assert.Equal(new Vector2(1f, 2f), body.Position);
    }

    /// <summary>
    /// Yields direct children only, in index order. They are read lazily, so the hierarchy should
    /// not change during the enumeration.
    /// </summary>
    private static IEnumerable<Transform> Children(Transform parent)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            yield return parent.GetChild(i);
        }
    }
}
