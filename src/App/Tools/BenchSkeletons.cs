using System.Diagnostics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Tools.Scenarios;

namespace Fletch.Tools;

/// <summary>
/// What one skeletal figure costs per frame (animation and draw list): a <see cref="SkeletonCrowd"/> of 200 enemies
/// is timed alternately with all of them active and with only 10 active; the difference, divided by the 190 extra
/// figures, is the cost of one.
/// </summary>
internal static class BenchSkeletons
{
    public const double GoalMicroseconds = 1.5;
    private const int Small = 10;
    private const int Large = 200;
    private const int FramesPerBatch = 10;

    public static BenchFigure Run(int samples)
    {
        List<SceneObject> extra = SkeletonCrowd.Build(Large).GetRange(Small, Large - Small);
        EngineRuntime runtime = EngineRuntime.Current;

        // Warm-up: both crowd sizes, long enough for the runtime's optimising recompilation.
        long warmupEnd = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 2);
        while (Stopwatch.GetTimestamp() < warmupEnd)
        {
            Batch(runtime, extra, true);
            Batch(runtime, extra, false);
        }

        var smallTimes = new double[samples];
        var largeTimes = new double[samples];
        long largeBytes = 0;
        for (int i = 0; i < samples; i++)
        {
            (smallTimes[i], _) = Batch(runtime, extra, false);
            (largeTimes[i], long bytes) = Batch(runtime, extra, true);
            largeBytes += bytes;
        }

        double small = BenchTiming.Median(smallTimes);
        double large = BenchTiming.Median(largeTimes);
        double perFigure = (large - small) / (Large - Small) / 1000;
        return new BenchFigure("skeleton figure, per frame", perFigure, "us", $"<= {GoalMicroseconds} us", perFigure <= GoalMicroseconds,
            $"median frame of {Small} figures {small / 1e6:0.000} ms, of {Large} {large / 1e6:0.000} ms; "
            + $"{BenchFigure.FormatBytes((double)largeBytes / (samples * FramesPerBatch))} per frame allocated with {Large}");
    }

    /// <summary>Sets the crowd's size, lets one frame pass, then times a batch: nanoseconds per frame and bytes.</summary>
    private static (double Nanoseconds, long Bytes) Batch(EngineRuntime runtime, List<SceneObject> extra, bool large)
    {
        foreach (SceneObject figure in extra)
        {
            figure.SetActive(large);
        }

        double delta = runtime.Options.HeadlessFrameDelta;
        runtime.RunFrame(delta);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < FramesPerBatch; i++)
        {
            runtime.RunFrame(delta);
        }

        long elapsed = Stopwatch.GetTimestamp() - start;
        return (elapsed * (1e9 / Stopwatch.Frequency) / FramesPerBatch, GC.GetAllocatedBytesForCurrentThread() - bytesBefore);
    }
}
