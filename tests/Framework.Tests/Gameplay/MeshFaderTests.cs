/*
 * Checks when a shard fades and when it must wait. A shard without a rigidbody counts as resting
 * and loses its opacity over two seconds before it is destroyed, whereas one still falling keeps
 * its state.
 */
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class MeshFaderTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    [Fact]
    public void A_resting_shard_fades_out_over_two_seconds_and_disappears()
    {
        var shared = new Material("Stone");
        var shard = new SceneObject("piece_0");
        shard.AddComponent<MeshRenderer>().Material = shared;
        shard.AddComponent<MeshFader>();

        m_runtime.RunFrames(61);
        // The fade needs a material of its own, or all objects sharing the stone would turn
        // transparent.
        Material own = shard.GetComponent<MeshRenderer>()!.Material!;
        Assert.NotSame(shared, own);
        // 61 frames are about 1 s, half of the fade; one decimal absorbs the extra frame.
        Assert.Equal(0.5f, own.Color.A, 1);
        Assert.Equal(1f, shared.Color.A);

        m_runtime.RunFrames(61);
        Assert.True(shard.IsDestroyed);
    }

    [Fact]
    public void A_falling_shard_waits()
    {
        var shard = new SceneObject("piece_1");
        shard.AddComponent<MeshRenderer>();
        shard.AddComponent<Rigidbody>();
        shard.AddComponent<SphereCollider>();
        MeshFader fader = shard.AddComponent<MeshFader>();

        // Nothing lies below the sphere, so it falls for the whole second and never comes to rest.
        m_runtime.RunFrames(60);

        Assert.False(fader.IsFading);
        Assert.False(shard.IsDestroyed);
    }
}
