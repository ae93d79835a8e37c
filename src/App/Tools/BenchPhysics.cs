using System.Diagnostics;
using Fletch.Engine.Physics;
using Fletch.Tools.Scenarios;

namespace Fletch.Tools;

/// <summary>
/// One 2D physics step of <see cref="PhysicsPile"/> through our layer against the same pile in raw Aether, with a
/// contact listener on every body (the goal) and without, in the game's settings (continuous collision on). The
/// piles are stepped alternately so both see the same machine state.
/// </summary>
internal static class BenchPhysics
{
    public const double Goal = 1.2;
    private const int StepsPerBatch = 20;

    public static IEnumerable<BenchFigure> Run(int samples)
    {
        yield return Measure(samples, listeners: true);
        yield return Measure(samples, listeners: false);
    }

    private static BenchFigure Measure(int samples, bool listeners)
    {
        PhysicsWorld2D ours = PhysicsPile.BuildOurs(listeners);
        PhysicsPile.RawPile raw = PhysicsPile.BuildRaw(listeners);

        // Settle the piles, and run long enough for the runtime's optimising recompilation of the hot paths.
        long warmupEnd = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 2);
        for (int i = 0; i < PhysicsPile.SettleSteps || Stopwatch.GetTimestamp() < warmupEnd; i++)
        {
            ours.Step(PhysicsPile.Step);
            raw.Step();
        }

        (BenchSample rawStep, BenchSample ourStep) = BenchTiming.MeasurePair(
            () =>
            {
                for (int i = 0; i < StepsPerBatch; i++)
                {
                    raw.Step();
                }
            },
            () =>
            {
                for (int i = 0; i < StepsPerBatch; i++)
                {
                    ours.Step(PhysicsPile.Step);
                }
            },
            StepsPerBatch, samples, 0);
        double ratio = ourStep.NanosecondsPerOperation / rawStep.NanosecondsPerOperation;
        string name = listeners ? "2D physics layer vs raw Aether, with listeners" : "2D physics layer vs raw Aether, no listeners";
        string detail = $"{PhysicsPile.BodyCount} awake bodies: ours {ourStep.NanosecondsPerOperation / 1000:0.0} us, Aether {rawStep.NanosecondsPerOperation / 1000:0.0} us per step; "
            + $"{BenchFigure.FormatBytes(ourStep.BytesPerOperation)} per step allocated by ours, {BenchFigure.FormatBytes(rawStep.BytesPerOperation)} by Aether alone";
        return listeners
            ? new BenchFigure(name, ratio, "x", $"<= {Goal}x", ratio <= Goal, detail)
            : new BenchFigure(name, ratio, "x", "none of its own", null, detail);
    }
}
