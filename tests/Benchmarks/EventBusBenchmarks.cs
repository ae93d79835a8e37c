using BenchmarkDotNet.Attributes;
using Fletch.Tools.Scenarios;
using TesselHelpers;

namespace Fletch.Benchmarks;

/// <summary>
/// Cost per event of the bus on the shared <see cref="BusScenario"/>, against the hand-written lock + dictionary
/// dispatch (the baseline). The goal for immediate dispatch is at most 0.7 of the baseline and no allocation; queue
/// plus pump should not allocate either once the queues have grown.
/// </summary>
[MemoryDiagnoser]
public class EventBusBenchmarks
{
    private BusScenario m_scenario = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_scenario = new BusScenario();
        m_scenario.Install();
    }

    [GlobalCleanup]
    public void Cleanup() => EventManager.Reset();

    [Benchmark(Baseline = true, OperationsPerInvoke = BusScenario.EventCount)]
    public long LockedDictionaryAnchor() => m_scenario.AnchorProcessNow();

    [Benchmark(OperationsPerInvoke = BusScenario.EventCount)]
    public long ProcessEventNow() => m_scenario.ProcessNow();

    /// <summary>The floor under any dispatch that keeps the lock: the lock and the listener's call alone.</summary>
    [Benchmark(OperationsPerInvoke = BusScenario.EventCount)]
    public long LockAndCallOnly() => m_scenario.LockAndCallOnly();

    /// <summary>Queue 10,000 events and deliver them in one pump call with an unlimited budget.</summary>
    [Benchmark(OperationsPerInvoke = BusScenario.EventCount)]
    public long QueueAndPump() => m_scenario.QueueAndPump();
}
