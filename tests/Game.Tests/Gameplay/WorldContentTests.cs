/*
 * Loads the shipped world sprites and particle effects through a real runtime and checks that they
 * work in use. Two tests list a content folder and walk through whatever ids it holds, so a new
 * asset is covered without editing them. The third builds props from inline JSON to check that
 * fields and asset references arrive in the components. All of them rely on the content store's
 * problem list, which has to be read after the loading it should cover.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>The world's sprites and effects as shipped in the content folder.</summary>
public sealed class WorldContentTests : IDisposable
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = ShotRig.ContentFolder });

    public void Dispose() => Log.Reset();

    [Fact]
    public void Every_world_sprite_loads_without_problems()
    {
        IReadOnlyList<string> ids = m_runtime.Content.ListIds("sprites/world");
        // Known ids guard against an empty or wrong listing, with which the loop would pass
        // without checking anything.
        Assert.Contains("sprites/world/crate_wood", ids);
        Assert.Contains("sprites/world/barrel_explosive", ids);

        foreach (string id in ids)
        {
            Sprite? sprite = m_runtime.Content.Get<Sprite>(id);
            // The pattern fails for a missing sprite as well as for a zero width or height, and
            // the id in the message tells which one.
            Assert.True(sprite is { Size.X: > 0f, Size.Y: > 0f }, id);
        }

        Assert.Empty(m_runtime.Content.Problems);
    }

    [Fact]
    public void Props_are_described_in_templates_with_the_world_sprites_and_effects()
    {
        Template crate = Template.FromJson("""
        {
          "name": "Crate", "tag": "Obstacle",
          "components": [
            { "type": "Rigidbody2D" },
            { "type": "BoxCollider2D", "Size": [1, 1] },
            { "type": "SpriteRenderer", "Sprite": { "asset": "sprites/world/crate_wood" } },
            { "type": "Obstacle", "m_index": 2, "m_isKinematicOnStart": true, "m_isExplosive": true, "m_explosionRadius": 0,
              "m_extraExplosionForce": [0, 4], "m_explosionEffectTemplate": { "asset": "particles/world/crate_break" } }
          ]
        }
        """);
        Template coin = Template.FromJson("""
        {
          "name": "Coin", "tag": "Coin",
          "components": [
            { "type": "CircleCollider2D", "IsTrigger": true, "Radius": 0.3 },
            { "type": "SpriteRenderer", "Sprite": { "asset": "sprites/world/coin" } },
            { "type": "Collectable", "m_currencyType": "Coin", "m_objectToSpawnOnCollected": { "asset": "particles/world/coin_pickup" } }
          ]
        }
        """);

        Assets.Scripts.Game.Obstacle obstacle = crate.Instantiate().GetComponent<Assets.Scripts.Game.Obstacle>()!;
        Assets.Scripts.Game.Collectable collectable = coin.Instantiate().GetComponent<Assets.Scripts.Game.Collectable>()!;

        Assert.Empty(m_runtime.Content.Problems);
        Assert.Equal(2, obstacle.m_index);
        // No frame has run yet, so m_isKinematicOnStart must already have taken effect during
        // Instantiate.
        Assert.True(obstacle.Rigidbody!.IsKinematic);
        Assert.Equal(new System.Numerics.Vector2(0f, 4f), obstacle.m_extraExplosionForce);
        Assert.NotNull(obstacle.m_explosionEffectTemplate);
        Assert.NotNull(obstacle.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(Assets.Scripts.Game.CurrencyType.Coin, collectable.m_currencyType);
        Assert.NotNull(collectable.m_objectToSpawnOnCollected);
    }

    [Fact]
    public void Every_world_effect_plays_and_then_retires_itself()
    {
        IReadOnlyList<string> ids = m_runtime.Content.ListIds("particles/world");
        Assert.Contains("particles/world/explosion", ids);
        var effects = new List<SceneObject>();
        foreach (string id in ids)
        {
            Template template = m_runtime.Content.Get<Template>(id)!;
            effects.Add(template.Instantiate());
        }

        Assert.Empty(m_runtime.Content.Problems);
        // Effects are inspected early, while particles are still alive; one emitting system
        // anywhere in the hierarchy is enough, but AutoDestroyParticle must sit on the root
        // object.
        m_runtime.RunFrames(6);
        Assert.All(effects, effect =>
        {
            var systems = new List<ParticleSystem>();
            effect.GetComponentsInChildren(systems);
            Assert.Contains(systems, s => s.ParticleCount > 0);
            Assert.NotNull(effect.GetComponent<AutoDestroyParticle>());
        });

        // Sets the upper limit for an effect's life: each must have destroyed itself within 306
        // frames of being created, so a looping or longer effect fails here under its own name.
        m_runtime.RunFrames(300);
        Assert.All(effects, effect => Assert.True(effect.IsDestroyed, effect.Name));
    }
}
