/*
 * Checks how AutoDestroyParticle ends an effect once its particle systems have finished: without a
 * pool the object is destroyed, with a pool handle it goes back inactive and can be used again.
 * CreateEffect builds a short burst, and the tests step the engine with RunFrames and look at the
 * object before and after the expected end.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class AutoDestroyParticleTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    /// <summary>
    /// Five particles start at time zero and nothing follows, so they are gone after 0.2 s while
    /// the system lasts 0.3 s. It also serves as the pool's factory.
    /// </summary>
    private static SceneObject CreateEffect()
    {
        var effect = new SceneObject("Burst");
        ParticleSystem system = effect.AddComponent<ParticleSystem>();
        system.Duration = 0.3f;
        system.StartLifetime = 0.2f;
        system.RateOverTime = 0f;
        system.AddBurst(0f, 5);
        effect.AddComponent<AutoDestroyParticle>();
        return effect;
    }

    [Fact]
    public void A_finished_effect_without_a_pool_is_destroyed_even_if_it_was_set_to_loop()
    {
        SceneObject effect = CreateEffect();
        // A looping system would not finish by itself, so the destruction below shows that the
        // setting does not keep the effect alive.
        effect.GetComponent<ParticleSystem>()!.Loop = true;

        m_runtime.RunFrames(10);
        Assert.False(effect.IsDestroyed);

        m_runtime.RunFrames(60);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void An_effect_made_of_child_systems_lives_until_the_longest_child_has_finished()
    {
        var effect = new SceneObject("Explosion");
        effect.AddComponent<AutoDestroyParticle>();
        // The first child ends long before the second, so the check after 30 frames fails if the
        // effect goes with its first finished child.
        foreach (float lifetime in new[] { 0.1f, 0.8f })
        {
            var child = new SceneObject("Part");
            child.Transform.SetParent(effect.Transform);
            ParticleSystem system = child.AddComponent<ParticleSystem>();
            system.Duration = 0.05f;
            system.StartLifetime = lifetime;
            system.RateOverTime = 0f;
            system.AddBurst(0f, 3);
        }

        m_runtime.RunFrames(30);
        Assert.False(effect.IsDestroyed);

        m_runtime.RunFrames(40);
        Assert.True(effect.IsDestroyed);
    }

    [Fact]
    public void A_pooled_effect_returns_to_its_pool_and_plays_again_when_handed_out_again()
    {
        var owner = new SceneObject("Pool");
        ObjectPool pool = owner.AddComponent<ObjectPool>();
        // With a single slot, the second round can get an object only if the first one was
        // returned.
        pool.Capacity = 1;
        pool.InstanceFactory = CreateEffect;
        pool.Init();

        for (int use = 0; use < 2; use++)
        {
            ObjectHandle handle = pool.AcquireObject(Vector3.Zero, Quaternion.Identity, Vector3.One);
            handle.obj!.GetComponent<AutoDestroyParticle>()!.CreateWithObjectHandle(handle);
            m_runtime.RunFrames(5);
            Assert.True(pool.IsInUse(0), $"use {use}: returned before the burst ended");
            Assert.True(handle.obj.GetComponent<ParticleSystem>()!.ParticleCount > 0);

            m_runtime.RunFrames(60);
            Assert.False(pool.IsInUse(0));
            Assert.False(handle.obj.IsDestroyed);
            Assert.False(handle.obj.ActiveSelf);
        }
    }
}
