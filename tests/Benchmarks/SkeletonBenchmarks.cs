using BenchmarkDotNet.Attributes;
using Fletch.Engine.Hosting;
using Fletch.Tools.Scenarios;

namespace Fletch.Benchmarks;

/// <summary>
/// Frames of the shared <see cref="SkeletonCrowd"/> (the game's enemy figure, idle, animated and drawn into the draw
/// list): the difference between 200 and 10 figures, per extra figure, is what one figure costs per frame (goal
/// 1.5 µs). Steady frames allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private EngineRuntime? m_runtime;

    [Params(10, 200)]
    public int Figures { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SkeletonCrowd.Build(Figures);
        m_runtime = EngineRuntime.Current;
        m_runtime.RunFrames(120);
    }

    [Benchmark]
    public void Frame() => m_runtime!.RunFrame(m_runtime.Options.HeadlessFrameDelta);
}
