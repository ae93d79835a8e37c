/*
 * Runs one soak and turns its result into text and an exit code. Run picks the data folder, lets
 * SoakRun play, removes the folder if it was temporary, then passes the report to Write and
 * returns the code from the same Passed value that the last printed line shows. Write only reads
 * the report, so it can print one obtained elsewhere.
 */
namespace Fletch.Tools;

/// <summary>
/// "fletch soak --frames N --seed S": a long headless play with random input and its report; with --window the same play
/// for a time in a real window, judged also by the trend of the process's resident memory.
/// </summary>
internal static class SoakCommand
{
    public const int DefaultFrames = 36_000;
    public const int ExitOk = 0;
    public const int ExitProblems = 1;

    public static int Run(SoakOptions options, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        bool temporary = options.DataDirectory is null;
        // The GUID gives each run its own folder, so parallel soaks do not share a save.
        string data = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "fletch-soak-" + Guid.NewGuid().ToString("N"));
        SoakReport report;
        try
        {
            report = new SoakRun(options).Run(data);
        }
        finally
        {
            // Runs even when the soak throws, but a folder named by the caller is kept with its
            // contents.
            if (temporary)
            {
                try
                {
                    Directory.Delete(data, recursive: true);
                }
                catch (IOException)
                {
                    // Includes a folder that was never made.
                }
            }
        }

        Write(report, output);
        return report.Passed ? ExitOk : ExitProblems;
    }

    public static void Write(SoakReport report, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(report);
        ArgumentNullException.ThrowIfNull(output);
        // The summary still follows, with whatever counts the run had gathered by then.
        if (!report.ReachedInteractive)
        {
            output.WriteLine("soak: the game never reached its first interactive frame");
        }

        foreach (SoakLevelLoad load in report.Loads)
        {
            output.WriteLine($"load {load.Level} (round {load.Round}): {load.Objects} objects, {load.Components} components outside {load.UiElements} window instances, {load.ManagedBytes / 1024} KB managed");
        }

        output.WriteLine($"soak: {report.FramesPlayed} frames, {report.Loads.Count} level loads, {report.Shots} shots, {report.Drags} drags, {report.Taps} taps, {report.ButtonTaps} button taps, {report.ScreensOpened} screens opened directly");
        output.WriteLine($"screens opened: {string.Join(", ", report.ScreensSeen)}");
        output.WriteLine($"exceptions: {report.Exceptions.Count}");
        // Repeats are merged before the cut, so ten different texts can show; the count above
        // includes the repeats.
        foreach (string exception in report.Exceptions.Distinct().Take(10))
        {
            output.WriteLine("  " + exception.ReplaceLineEndings(" | "));
        }

        output.WriteLine($"object counts at quiet points: {report.QuietLoads} of {report.Loads.Count} loads quiet ({report.LoadsNeverQuiet} never quiet within the wait), {report.CountsCompared} compared with their level's first after warm-up, {report.MismatchCount} changed");
        // MismatchCount can exceed the lines shown: the report keeps 20 texts at most, and ten of
        // them are printed.
        foreach (string mismatch in report.CountMismatches.Take(10))
        {
            output.WriteLine("  " + mismatch);
        }

        WriteTrend(output, "objects outside the windows", report.Objects, report.FirstJudgedLoad, report.Loads.Count, 1, string.Empty);
        WriteTrend(output, "objects of the windows", report.WindowObjects, report.FirstJudgedLoad, report.Loads.Count, 1, string.Empty);
        // The trend holds bytes, so 1024 scales the printed figures to KB; the verdict is not
        // affected.
        WriteTrend(output, "managed memory", report.Memory, report.FirstJudgedLoad, report.Loads.Count, 1024, " KB");
        report.Window?.Write(output);
        output.WriteLine(report.Passed ? "soak: passed" : "soak: FAILED");
    }

    /// <summary>One verdict line with the figures behind it.</summary>
    private static void WriteTrend(TextWriter output, string what, SoakTrend trend, int firstJudged, int loads, double unit, string suffix)
    {
        if (!trend.Judged)
        {
            output.WriteLine($"{what}: not judged ({loads} loads, none sampled twice after warm-up; run longer or with fewer --frames-per-level)");
            return;
        }

        // firstJudged is a zero-based index: with 3 and 9 loads the line reads "loads 4 to 9". The
        // three-part formats put a sign on zero too, and a growth of 3072 with unit 1024 prints as
        // "+3 KB". The invariant culture keeps the decimal point the same on every machine.
        output.WriteLine(string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{what} after warm-up (loads {firstJudged + 1} to {loads}, {trend.Samples} samples): {trend.Mean / unit:0}{suffix} on average, trend {trend.PerLoad / unit:+0.00;-0.00;+0.00}{suffix} per load, {trend.Growth / unit:+0;-0;+0}{suffix} over the run, limit {trend.Limit / unit:0}{suffix} ({(trend.Growing ? "GROWING" : "flat")})"));
    }
}
