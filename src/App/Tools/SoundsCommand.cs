/*
 * Renders or checks the game's sound table from the command line, without opening a window. Both
 * entry points first call LoadTable, which starts a headless engine runtime to read the table
 * through the game's own content system, and both stop with their own exit code when it is
 * missing. Render then writes files row by row, while Report measures the rows, prints them and
 * derives its exit code from what it found. The signal work itself is left to SoundCheck; the code
 * here selects rows, formats and counts.
 */
using System.Globalization;
using Fletch.Engine.Audio;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Tools;

/// <summary>
/// "fletch sounds render DIR" writes every row of the sound table (effects and music loops) as a WAV file at the
/// clip's rate, times the row's volume, as the game plays it. "fletch sounds report" prints per row its peak,
/// momentary-max loudness, DC, length, off-series energy and (loops) the wrap's step, flags every rule a row breaks
/// (<see cref="SoundCheck"/>), mixes every effect at once through the limiter, and exits 1 when anything fails.
/// </summary>
internal static class SoundsCommand
{
    public const int ExitOk = 0;
    /// <summary>
    /// Returned only by Report; kept apart from ExitNoTable so that a calling script can tell a
    /// failed check from a check that could not run.
    /// </summary>
    public const int ExitFound = 1;
    public const int ExitNoTable = 2;
    private const string TableId = "data/sound-table";

    public static int Render(string directory, string? contentDirectory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (LoadTable(contentDirectory, error) is not { } table)
        {
            return ExitNoTable;
        }

        Directory.CreateDirectory(directory);
        var written = 0;
        foreach (var row in table.m_dataArray)
        {
            // Rows that are null or have no clip are skipped and not counted in the total printed
            // at the end.
            if (row?.m_clip is not { } clip)
            {
                continue;
            }

            // The row's ID becomes the file name, so IDs must be unique and valid in a path.
            var path = Path.Combine(directory, row.m_ID + ".wav");
            WaveFile.Write(path, SoundCheck.Rendered(row), clip.SampleRate);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{path}  {clip.Length:0.000} s at {clip.SampleRate} Hz, volume {row.m_volume:0.00}"));
            written++;
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{written} clips written"));
        return ExitOk;
    }

    public static int Report(string? contentDirectory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (LoadTable(contentDirectory, error) is not { } table)
        {
            return ExitNoTable;
        }

        // Rows are measured on several threads, so SoundCheck.Measure must not depend on shared
        // mutable state. AsOrdered keeps the results in table order however the threads finish.
        var measurements = table.m_dataArray.Where(static row => row is not null).AsParallel().AsOrdered().Select(SoundCheck.Measure).ToList();
        output.WriteLine("id                          kind     volume  rate   length  peak   LUFS-M   DC       off-series  seam");
        foreach (var m in measurements)
        {
            var offSeries = m.OffSeries is { } db ? db.ToString("0.0", CultureInfo.InvariantCulture) + " dB" : "-";
            var seam = m.Seam is { } ratio ? ratio.ToString("0.00", CultureInfo.InvariantCulture) : "-";
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{m.Id,-27} {m.Kind,-8} {m.Volume,6:0.00}  {m.SampleRate,5}  {m.Duration,6:0.000}  {m.Peak,5:0.000}  {m.MomentaryMax,6:0.0}  {m.Dc,7:0.0000}  {offSeries,-10}  {seam}"));
            foreach (var problem in m.Problems)
            {
                output.WriteLine($"  ! {m.Id}: {problem}");
            }
        }

        // Sorted ascending because the median and the spread below are read by position.
        var effects = measurements.Where(static m => m.Kind != SoundKind.Music).Select(static m => m.MomentaryMax).Order().ToList();
        var music = measurements.Where(static m => m.Kind == SoundKind.Music).Select(static m => m.MomentaryMax).ToList();
        if (effects.Count > 0)
        {
            // With an even count this is the upper of the two middle values. For -24, -20 and -18
            // the index is 1, giving a median of -20 and a spread of 6.
            var median = effects[effects.Count / 2];
            var line = string.Create(CultureInfo.InvariantCulture, $"effects: median {median:0.0} LUFS, spread {effects[^1] - effects[0]:0.0} LU");
            if (music.Count > 0)
            {
                line += string.Create(CultureInfo.InvariantCulture, $"; music {music.Average() - median:+0.0;-0.0} LU from the effects' median");
            }

            output.WriteLine(line);
        }

        var (sum, limited, ceiling) = SoundCheck.BurstPeaks(table.m_dataArray);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mix: every effect at once peaks at {sum:0.00} summed, {limited:0.000} after the limiter (ceiling {ceiling:0.000})"));
        // A peak exactly at the ceiling passes. This result belongs to no single row, so it is
        // missing from the flagged count but still fails the run.
        var burstOver = limited > ceiling;
        if (burstOver)
        {
            output.WriteLine("  ! mix: the limiter let a peak over the ceiling");
        }

        var flagged = measurements.Count(static m => m.Problems.Count > 0);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{measurements.Count} clips, {flagged} flagged"));
        return flagged > 0 || burstOver ? ExitFound : ExitOk;
    }

    private static SoundTable? LoadTable(string? contentDirectory, TextWriter error)
    {
        var content = ContentLocator.Resolve(contentDirectory);
        var runtime = EngineRuntime.Create(new EngineOptions { Headless = true, ContentDirectory = content });
        var table = runtime.Content.Get<SoundTable>(TableId);
        // Content problems are printed before the null check, so they appear even when the table
        // loads; they do not affect the exit code.
        foreach (var problem in runtime.Content.Problems)
        {
            error.WriteLine(problem);
        }

        if (table is null)
        {
            error.WriteLine($"fletch: no sound table '{TableId}' in {content}");
        }

        return table;
    }
}
