/*
 * Runs the bus scenario through BenchTiming and yields two figures, one for immediate dispatch and
 * one for queue and pump. Run is a lazy iterator: installing, measuring and the final reset happen
 * only while the caller enumerates it.
 */
using Fletch.Tools.Scenarios;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// Cost per event of the bus (<see cref="BusScenario"/>): immediate dispatch against the hand-written lock +
/// dictionary anchor, measured side by side; queue and pump reported beside it.
/// </summary>
internal static class BenchEventBus
{
    /// <summary>
    /// Upper limit for bus time divided by anchor time: 60 ns against 100 ns gives 0.6 and passes,
    /// 80 ns gives 0.8 and misses.
    /// </summary>
    public const double ImmediateGoal = 0.7;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        var scenario = new BusScenario();
        scenario.Install();
        try
        {
            (BenchSample immediate, BenchSample anchor) = BenchTiming.MeasurePair(
                () => scenario.ProcessNow(), () => scenario.AnchorProcessNow(), BusScenario.EventCount, samples, 20);
            BenchSample queued = BenchTiming.Measure(() => scenario.QueueAndPump(), BusScenario.EventCount, samples, 20);
            (BenchSample floor, _) = BenchTiming.MeasurePair(
                () => scenario.LockAndCallOnly(), () => scenario.ProcessNow(), BusScenario.EventCount, samples, 20);

            // Both values come from the same MeasurePair call, so machine speed largely cancels
            // out of the ratio. The floor measurement only feeds the explanatory text, not a goal.
            double ratio = immediate.NanosecondsPerOperation / anchor.NanosecondsPerOperation;
            string baseline = $"lock + dictionary anchor {anchor.NanosecondsPerOperation:0.0} ns; the lock and the call alone {floor.NanosecondsPerOperation:0.0} ns";
            yield return new BenchFigure("event bus, immediate dispatch", ratio, "x the lock + dictionary anchor",
                $"<= {ImmediateGoal}x and 0 B", ratio <= ImmediateGoal && immediate.BytesPerOperation == 0,
                $"{immediate.NanosecondsPerOperation:0.0} ns and {BenchFigure.FormatBytes(immediate.BytesPerOperation)} per event; {baseline}");
            yield return new BenchFigure("event bus, queue and pump", queued.NanosecondsPerOperation, "ns per event",
                "0 B", queued.BytesPerOperation == 0,
                $"{BenchFigure.FormatBytes(queued.BytesPerOperation)} per event; {queued.NanosecondsPerOperation / anchor.NanosecondsPerOperation:0.00}x the anchor's immediate dispatch");
        }
        finally
        {
            // Also runs when a foreach stops early or a measurement throws, so the scenario's
            // setup does not outlive the enumeration.
            EventManager.Reset();
        }
    }
}
