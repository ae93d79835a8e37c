/*
 * Steps particle systems through a headless runtime at 0.1 s per frame and compares particle
 * counts, velocities and drawn quads with values worked out by hand. MakeSystem supplies a
 * one-second, non-looping system that emits nothing by itself, so a test adds just the bursts or
 * rates it measures. RunFrames then starts the system, advances it and fills the draw list. Tests
 * that need a seed or a known screen size replace the current runtime before they create any
 * objects.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    public ParticleSystemTests() => EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1 });

    private static ParticleSystem MakeSystem(string name = "particles")
    {
        var obj = new SceneObject(name);
        // Kept inactive while the settings are applied, so the system does not become active with
        // its default rate, loop or lifetime.
        obj.SetActive(false);
        var system = obj.AddComponent<ParticleSystem>();
        system.RateOverTime = 0f;
        system.Loop = false;
        system.Duration = 1f;
        system.StartLifetime = 0.5f;
        obj.SetActive(true);
        return system;
    }

    [Fact]
    public void Bursts_fire_once_per_cycle_and_particles_die_after_their_lifetime()
    {
        var system = MakeSystem();
        system.AddBurst(0f, 10);
        // 0.45 falls between two frame ends, so this burst fires during the step from 0.4 to 0.5.
        system.AddBurst(0.45f, 5);

        EngineRuntime.Current.RunFrames(1); // starts and plays: burst at 0, first step to 0.1
        Assert.Equal(10, system.ParticleCount);
        EngineRuntime.Current.RunFrames(4); // 0.5: second burst, first ones died at 0.5
        Assert.Equal(5, system.ParticleCount);
        Assert.True(system.IsAlive());

        // Takes the time to 1.5 s, past both the 1 s duration and the end of the second burst's
        // 0.5 s lifetime, so playing and being alive have both ended.
        EngineRuntime.Current.RunFrames(10);
        Assert.Equal(0, system.ParticleCount);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive());
    }

    [Fact]
    public void Looping_systems_emit_at_their_rate_in_every_cycle()
    {
        var system = MakeSystem();
        system.Loop = true;
        system.RateOverTime = 20f;
        // Far longer than the test runs, so no particle dies and the count equals everything
        // emitted.
        system.StartLifetime = 100f;
        system.AddBurst(0f, 3);

        EngineRuntime.Current.RunFrames(15); // 1.5 seconds: bursts at 0 and 1, 30 from the rate
        // 20 per second × 1.5 s is 30, and two bursts of 3 add 6.
        Assert.Equal(30 + 6, system.ParticleCount);
        Assert.True(system.IsEmitting);
    }

    [Fact]
    public void Stop_with_children_stops_emitting_and_clear_removes_particles()
    {
        var parent = MakeSystem("parent");
        var child = MakeSystem("child");
        child.Transform.SetParent(parent.Transform);
        parent.Loop = child.Loop = true;
        parent.RateOverTime = child.RateOverTime = 10f;
        EngineRuntime.Current.RunFrames(5);
        Assert.True(child.ParticleCount > 0);

        // Called on the parent alone; the child's state below shows that the stop travels down the
        // transform hierarchy.
        parent.Stop();
        var left = child.ParticleCount;
        EngineRuntime.Current.RunFrames(1);
        Assert.False(child.IsEmitting);
        // Particles may still expire in this frame, so the count can fall but must not rise.
        Assert.True(child.ParticleCount <= left);
        // A plain stop leaves existing particles to live out their time, which keeps the system
        // alive until they are cleared.
        Assert.True(parent.IsAlive());

        parent.Stop(clear: true);
        Assert.False(parent.IsAlive());
    }

    [Fact]
    public void Motion_follows_speed_gravity_and_the_seeded_random()
    {
        ParticleSystem Run()
        {
            // A fresh runtime with the same seed restarts the random sequence, so both runs should
            // draw the same speeds and directions.
            EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1, Seed = 7 });
            var system = MakeSystem();
            system.StartSpeed = 2f;
            system.StartSpeedMax = 4f;
            system.GravityModifier = 1f;
            system.StartLifetime = 10f;
            system.AddBurst(0f, 4);
            EngineRuntime.Current.RunFrames(3);
            return system;
        }

        var first = Run().Particles.ToArray();
        var second = Run().Particles.ToArray();

        // Compares the particles pairwise in order, so a change in the number or order of random
        // draws between runs would show up here.
        Assert.Equal(first, second);
        foreach (var particle in first)
        {
            var horizontal = new Vector2(particle.Velocity.X, 0f).Length();
            // Gravity has taken 9.81 × age from the vertical velocity. Adding it back, about 2.94
            // at age 0.3, recovers the launch velocity, whose length must lie between the two
            // start speeds.
            Assert.InRange(new Vector2(particle.Velocity.X, particle.Velocity.Y + (9.81f * particle.Age)).Length(), 2f - 1e-3f, 4f + 1e-3f);
            // Gravity leaves x untouched, so this component alone cannot exceed the top launch
            // speed.
            Assert.True(horizontal <= 4f + 1e-3f);
        }
    }

    [Fact]
    public void Colour_and_size_over_lifetime_shape_the_drawn_quads()
    {
        EngineRuntime.Create(new EngineOptions { HeadlessFrameDelta = 0.1, ScreenWidth = 100, ScreenHeight = 100 });
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.OrthographicSize = 5f; // 10 px per unit
        var system = MakeSystem();
        system.StartSpeed = 0f;
        system.StartLifetime = 1f;
        system.StartSize = 2f;
        system.ColorOverLifetime = Gradient.FromTo(Color.White, Color.White.WithAlpha(0f));
        system.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        system.AddBurst(0f, 1);

        // No explicit Build is needed, because running frames also fills the draw list.
        EngineRuntime.Current.RunFrames(5); // age 0.5 after the draw of frame 5
        var list = RenderSystem.Current.DrawList;
        var quad = list.Commands.ToArray().Single(c => c.SourceId == system.InstanceId);
        var vertices = list.GetVertices(quad);

        // Half of the 1 s lifetime has passed, so alpha is halfway from 1 to 0.
        Assert.Equal(0.5f, vertices[0].Color.A, 2);
        // Vertices 0 and 1 are neighbouring corners, so their distance is the quad's edge length.
        Assert.Equal(10f, Vector2.Distance(vertices[0].Position, vertices[1].Position), 1); // 2 units * 0.5 * 10 px
    }
}
