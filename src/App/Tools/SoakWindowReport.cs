using System.Globalization;

namespace Fletch.Tools;

/// <summary>
/// What a window soak measured: the resident set's straight-line trend over every sample after warm-up (its verdict),
/// and beside it the managed heap's and the C heap's trends and the raylib objects alive, which tell where a rise
/// comes from.
/// </summary>
internal sealed class SoakWindowReport
{
    public SoakWindowReport(IReadOnlyList<SoakMemorySample> samples, double warmUpSeconds)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Samples = samples;
        WarmUpSeconds = warmUpSeconds;
        Judged = samples.Where(sample => sample.Seconds >= warmUpSeconds).ToList();
        Resident = LineFit.Of(Judged, static s => s.Resident);
        Managed = LineFit.Of(Judged, static s => s.ManagedCommitted);
        NativeHeap = LineFit.Of(Judged, static s => s.NativeHeap);
    }

    public IReadOnlyList<SoakMemorySample> Samples { get; }

    public double WarmUpSeconds { get; }

    /// <summary>The samples after warm-up.</summary>
    public IReadOnlyList<SoakMemorySample> Judged { get; }

    public LineFit Resident { get; }

    public LineFit Managed { get; }

    public LineFit NativeHeap { get; }

    /// <summary>Allowed rise of the resident set over the judged span: 4 MB, or 1 % of its mean when that is more.</summary>
    public double ResidentLimit => Math.Max(4 << 20, Resident.Mean / 100);

    /// <summary>Judged only with at least a minute of samples after warm-up.</summary>
    public bool IsJudged => Judged.Count >= 60;

    public bool ResidentGrowing => IsJudged && Resident.Growth > ResidentLimit;

    public bool Passed => IsJudged && !ResidentGrowing;

    public void Write(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        CultureInfo c = CultureInfo.InvariantCulture;
        double seconds = Samples.Count > 0 ? Samples[^1].Seconds : 0;
        output.WriteLine(string.Create(c, $"window: {seconds / 60:0.0} min played, {Samples.Count} samples, warm-up {WarmUpSeconds / 60:0.0} min"));
        if (Samples.Count > 0)
        {
            output.WriteLine(string.Create(c, $"resident memory: {Mb(Samples[0].Resident)} at the start, {Mb(Samples.Max(static s => s.Resident))} at most, {Mb(Samples[^1].Resident)} at the end"));
        }

        if (!IsJudged)
        {
            output.WriteLine($"resident memory: not judged ({Judged.Count} samples after warm-up, at least 60 needed; run longer or with a shorter --warm-up)");
            return;
        }

        output.WriteLine(string.Create(c, $"resident memory after warm-up (min {Judged[0].Seconds / 60:0.0} to {Judged[^1].Seconds / 60:0.0}, {Judged.Count} samples): {Mb(Resident.First)} to {Mb(Resident.Last)}, mean {Mb(Resident.Mean)}, slope {Signed(Resident.PerSecond * 600)} per 10 min, {Signed(Resident.Growth)} over the run, limit {Mb(ResidentLimit)} ({(ResidentGrowing ? "GROWING" : "flat")})"));
        output.WriteLine(string.Create(c, $"managed heap committed after warm-up: mean {Mb(Managed.Mean)}, {Signed(Managed.Growth)} over the run"));
        if (Judged[0].NativeHeap >= 0)
        {
            output.WriteLine(string.Create(c, $"C heap in use after warm-up: mean {Mb(NativeHeap.Mean)}, {Signed(NativeHeap.Growth)} over the run"));
        }

        output.WriteLine($"raylib objects alive at the end of warm-up: {SoakWindow.DescribeLive(Judged[0])}");
        output.WriteLine($"raylib objects alive at the end: {SoakWindow.DescribeLive(Judged[^1])}");
    }

    /// <summary>Every sample, one line each: seconds, resident, managed (live, committed) and C heap bytes, raylib objects alive by kind.</summary>
    public void WriteCsv(string path)
    {
        using var writer = new StreamWriter(path);
        writer.WriteLine("seconds,resident,managed,managed_committed,c_heap," + string.Join(',', Enum.GetNames<Fletch.Engine.Raylib.Diagnostics.NativeResourceKind>().Select(static name => name.ToLowerInvariant())));
        foreach (SoakMemorySample sample in Samples)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{sample.Seconds:0.0},{sample.Resident},{sample.Managed},{sample.ManagedCommitted},{sample.NativeHeap},{string.Join(',', sample.Live)}"));
        }
    }

    private static string Mb(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1 << 20):0.0} MB");

    private static string Signed(double bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / (1 << 20):+0.0;-0.0;+0.0} MB");
}
