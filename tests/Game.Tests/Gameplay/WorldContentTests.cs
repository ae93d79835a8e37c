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
        Assert.Contains("sprites/world/crate_wood", ids);
        Assert.Contains("sprites/world/barrel_explosive", ids);

        foreach (string id in ids)
        {
            Sprite? sprite = m_runtime.Content.Get<Sprite>(id);
            Assert.True(sprite is { Size.X: > 0f, Size.Y: > 0f }, id);
        }

        Assert.Empty(m_runtime.Content.Problems);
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
        m_runtime.RunFrames(6);
        Assert.All(effects, effect =>
        {
            var systems = new List<ParticleSystem>();
            effect.GetComponentsInChildren(systems);
            Assert.Contains(systems, s => s.ParticleCount > 0);
            Assert.NotNull(effect.GetComponent<AutoDestroyParticle>());
        });

        m_runtime.RunFrames(300);
        Assert.All(effects, effect => Assert.True(effect.IsDestroyed, effect.Name));
    }
}
