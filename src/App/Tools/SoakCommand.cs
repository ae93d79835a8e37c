namespace Fletch.Tools;

/// <summary>"fletch soak --frames N --seed S": a long headless play with random input and its report.</summary>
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
        string data = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "fletch-soak-" + Guid.NewGuid().ToString("N"));
        SoakReport report;
        try
        {
            report = new SoakRun(options).Run(data);
        }
        finally
        {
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
        if (!report.ReachedInteractive)
        {
            output.WriteLine("soak: the game never reached its first interactive frame");
        }

        foreach (SoakLevelLoad load in report.Loads)
        {
            output.WriteLine($"load {load.Level} (round {load.Round}): {load.Objects} objects, {load.Components} components, {load.UiElements} window instances, {load.ManagedBytes / 1024} KB managed");
        }

        output.WriteLine($"soak: {report.FramesPlayed} frames, {report.Loads.Count} level loads, {report.Shots} shots, {report.Drags} drags, {report.Taps} taps, {report.ButtonTaps} button taps, {report.ScreensOpened} screens opened directly");
        output.WriteLine($"screens opened: {string.Join(", ", report.ScreensSeen)}");
        output.WriteLine($"exceptions: {report.Exceptions.Count}");
        foreach (string exception in report.Exceptions.Distinct().Take(10))
        {
            output.WriteLine("  " + exception.ReplaceLineEndings(" | "));
        }

        output.WriteLine($"object counts off their baseline: {report.CountMismatches.Count}");
        foreach (string mismatch in report.CountMismatches.Take(10))
        {
            output.WriteLine("  " + mismatch);
        }

        output.WriteLine($"managed memory: {report.MemoryFirstBytes / 1024} KB at the first load of the second half, {report.MemoryLastBytes / 1024} KB at the last ({(report.MemoryFlat ? "flat" : "GROWING")})");
        output.WriteLine(report.Passed ? "soak: passed" : "soak: FAILED");
    }
}
