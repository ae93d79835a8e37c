using System.Diagnostics;

namespace Fletch.Tools;

/// <summary>
/// The bench's measurement loops: a warm-up, then many timed samples of a batch of operations, reporting the median
/// time per operation; allocation is read with <see cref="GC.GetAllocatedBytesForCurrentThread"/> around the samples.
/// </summary>
internal static class BenchTiming
{
    /// <summary>Median nanoseconds per operation over <paramref name="samples"/> runs of <paramref name="batch"/>.</summary>
    /// <param name="batch">Runs a batch of <paramref name="operationsPerBatch"/> operations.</param>
    public static BenchSample Measure(Action batch, int operationsPerBatch, int samples, int warmupBatches)
    {
        ArgumentNullException.ThrowIfNull(batch);
        ArgumentOutOfRangeException.ThrowIfLessThan(operationsPerBatch, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(samples, 1);
        // With a warm-up, at least a quarter of a second of it: the runtime recompiles hot methods at full
        // optimisation only after a short delay, and the figures are meant for that code.
        long warmupEnd = warmupBatches > 0 ? Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 4) : 0;
        for (int i = 0; i < warmupBatches || Stopwatch.GetTimestamp() < warmupEnd; i++)
        {
            batch();
        }

        var times = new double[samples];
        long allocated = 0;
        for (int i = 0; i < samples; i++)
        {
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            batch();
            long elapsed = Stopwatch.GetTimestamp() - start;
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            times[i] = elapsed * (1e9 / Stopwatch.Frequency) / operationsPerBatch;
        }

        return new BenchSample(Median(times), (double)allocated / ((long)samples * operationsPerBatch));
    }

    /// <summary>
    /// Two operations measured side by side: each sample runs a batch of <paramref name="first"/> and then one of
    /// <paramref name="second"/>, so both see the same state of a shared machine. Both are warmed up first.
    /// </summary>
    public static (BenchSample First, BenchSample Second) MeasurePair(Action first, Action second, int operationsPerBatch, int samples, int warmupBatches)
    {
        Measure(first, operationsPerBatch, 1, warmupBatches);
        Measure(second, operationsPerBatch, 1, warmupBatches);
        var firstTimes = new double[samples];
        var secondTimes = new double[samples];
        double firstBytes = 0;
        double secondBytes = 0;
        for (int i = 0; i < samples; i++)
        {
            BenchSample a = Measure(first, operationsPerBatch, 1, 0);
            BenchSample b = Measure(second, operationsPerBatch, 1, 0);
            firstTimes[i] = a.NanosecondsPerOperation;
            secondTimes[i] = b.NanosecondsPerOperation;
            firstBytes += a.BytesPerOperation;
            secondBytes += b.BytesPerOperation;
        }

        return (new BenchSample(Median(firstTimes), firstBytes / samples), new BenchSample(Median(secondTimes), secondBytes / samples));
    }

    /// <summary>The value below which <paramref name="fraction"/> of the values lie (nearest rank).</summary>
    public static double Percentile(double[] values, double fraction)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return 0;
        }

        double[] sorted = [.. values];
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    public static double Median(double[] values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Length == 0)
        {
            return 0;
        }

        double[] sorted = [.. values];
        Array.Sort(sorted);
        int middle = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2;
    }
}
