using BenchmarkDotNet.Attributes;
using Fletch.Engine.Physics;
using Fletch.Tools.Scenarios;

namespace Fletch.Benchmarks;

/// <summary>
/// One 2D physics step of the shared <see cref="PhysicsPile"/> (200 awake boxes and circles on a ground) through our
/// layer (transform sync, gravity scale, write-back and contact dispatch) against the same pile built directly in
/// Aether (the baseline), with and without contact listeners on every body. The goal is a ratio of at most 1.2 with
/// listeners. Aether's continuous-collision pass allocates on its own, so the piles also run with it switched off.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private PhysicsWorld2D? _world;
    private PhysicsPile.RawPile? _raw;

    /// <summary>Aether's global switch for time-of-impact solving (bullets and dynamic-versus-static sweeps).</summary>
    [Params(true, false)]
    public bool ContinuousPhysics { get; set; }

    /// <summary>Whether every body has a contact listener (so each step delivers callbacks).</summary>
    [Params(true, false)]
    public bool Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = ContinuousPhysics;
        _world = PhysicsPile.BuildOurs(Listeners);
        _raw = PhysicsPile.BuildRaw(Listeners);
        for (var i = 0; i < PhysicsPile.SettleSteps; i++)
        {
            _world.Step(PhysicsPile.Step);
            _raw.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;

    [Benchmark(Baseline = true)]
    public void RawAetherStep() => _raw!.Step();

    [Benchmark]
    public void OurPhysicsStep() => _world!.Step(PhysicsPile.Step);
}
