using Fletch.Engine;

namespace Fletch.Tools;

/// <summary>
/// "fletch bench": the performance figures of this build, one line each, with their goals. Simple measurement
/// loops (warm-up, many samples, median; pairs measured side by side; allocation from the thread's byte counter)
/// that finish in about a minute; the BenchmarkDotNet suite in tests/Benchmarks runs the same scenarios
/// (src/App/Tools/Scenarios) with proper statistics and adds the comparisons the app cannot make (the save format's
/// reference implementation, the window's submit against raw Raylib-cs).
/// </summary>
internal static class BenchCommand
{
    public const int ExitOk = 0;

    /// <summary>Every figure was measured but at least one goal was missed.</summary>
    public const int ExitGoalMissed = 1;

    public static int Run(string? dataDirectory, bool quick, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        string scratch = Path.Combine(dataDirectory ?? Path.GetTempPath(), "fletch-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(scratch);
        bool verboseBefore = Log.Verbose;
        var figures = new List<BenchFigure>();
        void Report(BenchFigure figure)
        {
            figures.Add(figure);
            output.WriteLine(figure.Format());
            output.Flush();
        }

        try
        {
            int samples = quick ? 15 : 101;

            // First, while this process is young: start-up needs fresh processes anyway.
            Report(BenchStartup.Run(quick ? 1 : 5, scratch, error));
            foreach (BenchFigure figure in BenchEventBus.Run(samples))
            {
                Report(figure);
            }

            foreach (BenchFigure figure in BenchPhysics.Run(samples))
            {
                Report(figure);
            }

            foreach (BenchFigure figure in BenchSave.Run(samples))
            {
                Report(figure);
            }

            Report(BenchSkeletons.Run(samples));
            Report(new BenchFigure("window submit of the draw list", double.NaN, "x a raw Raylib-cs program drawing the same quads", "<= 1.0x", null,
                "needs a window", "tests/Benchmarks (RenderSubmitBenchmarks, under xvfb-run)"));

            using var gameFrames = new BenchGameFrames();
            foreach (BenchFigure figure in gameFrames.Run(Path.Combine(scratch, "game"), error))
            {
                Report(figure);
            }
        }
        finally
        {
            Log.Verbose = verboseBefore;
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        return figures.TrueForAll(static figure => figure.Met != false) ? ExitOk : ExitGoalMissed;
    }
}
