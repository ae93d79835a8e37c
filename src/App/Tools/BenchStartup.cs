using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Fletch.Tools;

/// <summary>
/// Time from process start to the first interactive frame of the game headless, the boot scene's fixed wait left
/// out: the bench starts itself as a child process (<c>fletch bench --startup-probe</c>) a few times, each of which
/// boots the game and prints its own age at the first interactive frame.
/// </summary>
internal static class BenchStartup
{
    public const string ProbeOutputPrefix = "startup-ms: ";

    /// <summary>Seconds from process start to the first interactive frame of the published build.</summary>
    public const double Goal = 0.3;

    /// <summary>Whether the game's own code was compiled ahead of time (a published ReadyToRun build).</summary>
    private static bool IsReadyToRun()
    {
        try
        {
            using var stream = File.OpenRead(typeof(BenchStartup).Assembly.Location);
            using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
            return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
        }
        catch (Exception exception) when (exception is IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The child's side: boots, then prints how long ago the process started.</summary>
    public static int Probe(string dataDirectory, TextWriter output, TextWriter error)
    {
        HeadlessGame game = HeadlessGame.Create(dataDirectory, error: error);
        if (!game.RunToInteractive())
        {
            error.WriteLine("bench: the game never reached its first interactive frame");
            return 1;
        }

        double age = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        output.WriteLine(ProbeOutputPrefix + age.ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }

    public static BenchFigure Run(int launches, string scratchDirectory, TextWriter log)
    {
        var times = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            string data = Path.Combine(scratchDirectory, "startup-" + i.ToString(CultureInfo.InvariantCulture));
            if (Launch(data, log) is { } milliseconds)
            {
                times.Add(milliseconds);
            }
        }

        if (times.Count == 0)
        {
            return new BenchFigure("start-up to first interactive frame", double.NaN, "s", $"<= {Goal} s", false, "the probe process could not be run");
        }

        double median = BenchTiming.Median([.. times]) / 1000;
        return new BenchFigure("start-up to first interactive frame", median, "s", $"<= {Goal} s (published build)", median <= Goal,
            $"this build{(IsReadyToRun() ? " (ReadyToRun)" : string.Empty)}, headless, boot wait excluded, median of {times.Count} fresh processes, first {times[0] / 1000:0.000} s");
    }

    private static double? Launch(string dataDirectory, TextWriter log)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Run as `dotnet fletch.dll`, the process path is the host: hand it the app's assembly first.
        if (Path.GetFileNameWithoutExtension(start.FileName).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        }

        foreach (string argument in new[] { "bench", "--startup-probe", "--data-dir", dataDirectory })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using Process process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEnd();
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            foreach (string line in output.Split('\n'))
            {
                if (line.StartsWith(ProbeOutputPrefix, StringComparison.Ordinal)
                    && double.TryParse(line.AsSpan(ProbeOutputPrefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out double value))
                {
                    return value;
                }
            }

            log.WriteLine($"bench: the start-up probe printed no time (exit {process.ExitCode}): {error.Trim()}");
        }
        catch (System.ComponentModel.Win32Exception exception)
        {
            log.WriteLine($"bench: cannot start the probe process: {exception.Message}");
        }

        return null;
    }
}
