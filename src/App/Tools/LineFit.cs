namespace Fletch.Tools;

/// <summary>
/// A least-squares straight line through (seconds, value) samples: its slope per second, the rise that slope makes over
/// the samples' span, the mean, and the fitted values at the first and the last sample.
/// </summary>
internal readonly record struct LineFit(double Mean, double PerSecond, double Growth, double First, double Last)
{
    public static LineFit Of(IReadOnlyList<SoakMemorySample> samples, Func<SoakMemorySample, double> value)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(value);
        if (samples.Count == 0)
        {
            return default;
        }

        double meanTime = samples.Average(static s => s.Seconds);
        double mean = samples.Average(value);
        double numerator = 0;
        double denominator = 0;
        foreach (SoakMemorySample sample in samples)
        {
            double dt = sample.Seconds - meanTime;
            numerator += dt * (value(sample) - mean);
            denominator += dt * dt;
        }

        double slope = denominator > 0 ? numerator / denominator : 0;
        double start = samples[0].Seconds;
        double end = samples[^1].Seconds;
        return new LineFit(mean, slope, slope * (end - start), mean + (slope * (start - meanTime)), mean + (slope * (end - meanTime)));
    }
}
