using System.Globalization;

namespace Fletch.Tools;

/// <summary>
/// What a window soak measured. Its verdict is the resident set's straight-line trend over every quiet point after
/// warm-up (one per level load, each after a full compacting collection, so that the collector's changing slack does
/// not read as growth). Beside it: the same trend over the once-a-second samples, the managed heap's and the C heap's
/// trends and the raylib objects alive, which tell where a rise comes from.
/// </summary>
internal sealed class SoakWindowReport
{
    public SoakWindowReport(IReadOnlyList<SoakMemorySample> samples, IReadOnlyList<SoakMemorySample> quietSamples, double warmUpSeconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentNullException.ThrowIfNull(quietSamples);
        Samples = samples;
        QuietSamples = quietSamples;
        WarmUpSeconds = warmUpSeconds;
        Judged = quietSamples.Where(sample => sample.Seconds >= warmUpSeconds).ToList();
        Resident = LineFit.Of(Judged, static s => s.Resident);
        Managed = LineFit.Of(Judged, static s => s.ManagedCommitted);
        NativeHeap = LineFit.Of(Judged, static s => s.NativeHeap);
        EverySecond = LineFit.Of([.. samples.Where(sample => sample.Seconds >= warmUpSeconds)], static s => s.Resident);
    }

    public IReadOnlyList<SoakMemorySample> Samples { get; }

    public IReadOnlyList<SoakMemorySample> QuietSamples { get; }

    /// <summary>The resident set's trend over the once-a-second samples after warm-up (collector slack included).</summary>
    public LineFit EverySecond { get; }

    public double WarmUpSeconds { get; }

    /// <summary>The quiet points after warm-up.</summary>
    public IReadOnlyList<SoakMemorySample> Judged { get; }

    public LineFit Resident { get; }

    /// <summary>GPU textures first uploaded after warm-up (name, size, when): what a rise in texture count is made of.</summary>
    public IReadOnlyList<string> TexturesAfterWarmUp { get; init; } = [];

    /// <summary>Raylib objects made and freed over the run, by kind.</summary>
    public string Totals { get; init; } = string.Empty;

    public LineFit Managed { get; }

    public LineFit NativeHeap { get; }

    /// <summary>Allowed rise of the resident set over the judged span: 4 MB, or 1 % of its mean when that is more.</summary>
    public double ResidentLimit => Math.Max(4 << 20, Resident.Mean / 100);

    /// <summary>Judged only with at least this many quiet points after warm-up.</summary>
    public bool IsJudged => Judged.Count >= MinimumSamples;

    public const int MinimumSamples = 30;

    public bool ResidentGrowing => IsJudged && Resident.Growth > ResidentLimit;

    public bool Passed => IsJudged && !ResidentGrowing;

    public void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CultureInfo c = CultureInfo.InvariantCulture;
        double seconds = Samples.Count > 0 ? Samples[^1].Seconds : 0;
        output.WriteLine(string.Create(c, $"window: {seconds / 60:0.0} min played, {Samples.Count} samples a second apart, {QuietSamples.Count} quiet points, warm-up {WarmUpSeconds / 60:0.0} min"));
        if (Samples.Count > 0)
        {
            output.WriteLine(string.Create(c, $"resident memory: {Mb(Samples[0].Resident)} at the start, {Mb(Samples.Max(static s => s.Resident))} at most, {Mb(Samples[^1].Resident)} at the end"));
        }

        if (!IsJudged)
        {
            output.WriteLine($"resident memory: not judged ({Judged.Count} quiet points after warm-up, at least {MinimumSamples} needed; run longer or with a shorter --warm-up)");
            return;
        }

        output.WriteLine(string.Create(c, $"resident memory after warm-up (min {Judged[0].Seconds / 60:0.0} to {Judged[^1].Seconds / 60:0.0}, {Judged.Count} quiet points): {Mb(Resident.First)} to {Mb(Resident.Last)}, mean {Mb(Resident.Mean)}, slope {Signed(Resident.PerSecond * 600)} per 10 min, {Signed(Resident.Growth)} over the run, limit {Mb(ResidentLimit)} ({(ResidentGrowing ? "GROWING" : "flat")})"));
        output.WriteLine(string.Create(c, $"resident memory every second after warm-up: mean {Mb(EverySecond.Mean)}, slope {Signed(EverySecond.PerSecond * 600)} per 10 min, {Signed(EverySecond.Growth)} over the run (the collector's slack included; not judged)"));
        output.WriteLine(string.Create(c, $"managed heap committed at the quiet points after warm-up: mean {Mb(Managed.Mean)}, {Signed(Managed.Growth)} over the run"));
        if (Judged[0].NativeHeap >= 0)
        {
            output.WriteLine(string.Create(c, $"C heap in use at the quiet points after warm-up: mean {Mb(NativeHeap.Mean)}, {Signed(NativeHeap.Growth)} over the run"));
        }

        output.WriteLine($"raylib objects alive at the end of warm-up: {SoakWindow.DescribeLive(Judged[0])}");
        output.WriteLine($"raylib objects alive at the end: {SoakWindow.DescribeLive(Judged[^1])}");
        output.WriteLine($"raylib objects made/freed over the run: {Totals}");
        output.WriteLine($"textures first uploaded after warm-up: {(TexturesAfterWarmUp.Count == 0 ? "none" : string.Join(", ", TexturesAfterWarmUp))}");
    }

    /// <summary>Every sample, one line each: seconds, resident, managed (live, committed) and C heap bytes, raylib objects alive by kind.</summary>
    public void WriteCsv(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("seconds,resident,managed,managed_committed,c_heap," + string.Join(',', SoakWindow.KindNames));
        foreach (SoakMemorySample sample in Samples)
        {
            SoakLiveCounts live = sample.Live;
            var counts = new long[SoakLiveCounts.KindCount];
            for (int i = 0; i < counts.Length; i++)
            {
                counts[i] = live[i];
            }

            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sample.Seconds:0.0},{sample.Resident},{sample.Managed},{sample.ManagedCommitted},{sample.NativeHeap},{string.Join(',', counts)}"));
        }
    }

    private static string Mb(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1 << 20):0.0} MB");

    private static string Signed(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1 << 20):+0.0;-0.0;+0.0} MB");
}
