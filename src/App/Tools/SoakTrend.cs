namespace Fletch.Tools;

/// <summary>
/// The trend of a quantity over the loads after warm-up (once every level was loaded, so that caches, pools and
/// lazily made objects exist). Levels and windows differ in size, so the slope is fitted within each group (a level's
/// later loads against its earlier ones) and pooled; the run's growth is that slope over the span of loads covered.
/// A one-time step (a preview made the first time a screen opens) stays small; a leak grows with every load.
/// </summary>
internal readonly record struct SoakTrend(int Samples, double Mean, double PerLoad, double Growth, double Limit)
{
    /// <summary>Judged only when some group was sampled at least twice.</summary>
    public bool Judged => Limit > 0;

    public bool Growing => Judged && Growth > Limit;

    /// <summary>Fits the samples (load index, group, value); <paramref name="limit"/> gives the allowed growth from the mean.</summary>
    public static SoakTrend Fit(IReadOnlyList<(int Index, string Group, double Value)> samples, Func<double, double> limit)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(limit);
        double numerator = 0;
        double denominator = 0;
        foreach (var group in samples.GroupBy(static s => s.Group, StringComparer.Ordinal))
        {
            double meanIndex = group.Average(static s => (double)s.Index);
            double meanValue = group.Average(static s => s.Value);
            foreach (var sample in group)
            {
                numerator += (sample.Index - meanIndex) * (sample.Value - meanValue);
                denominator += (sample.Index - meanIndex) * (sample.Index - meanIndex);
            }
        }

        double mean = samples.Count == 0 ? 0 : samples.Average(static s => s.Value);
        if (denominator <= 0)
        {
            return new SoakTrend(samples.Count, mean, 0, 0, 0);
        }

        double slope = numerator / denominator;
        int span = samples.Max(static s => s.Index) - samples.Min(static s => s.Index);
        return new SoakTrend(samples.Count, mean, slope, slope * span, limit(mean));
    }
}
