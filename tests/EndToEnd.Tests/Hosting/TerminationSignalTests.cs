using System.Diagnostics;
using System.Runtime.InteropServices;
using Fletch.Cli;

namespace Fletch.EndToEnd.Tests.Hosting;

/// <summary>
/// Signals need a process of their own: these tests start the built fletch executable. SIGINT takes the same path
/// but is not tested here: a test run started in the background has SIGINT ignored, and children inherit that.
/// </summary>
public sealed class TerminationSignalTests
{
    [Fact]
    public void Sigterm_ends_an_endless_headless_run_through_the_quit_path()
    {
        using var app = new AppHarness();
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "fletch"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "--headless", "--scene", "sample", "--verbose", "--data-dir", app.DataDirectory })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        try
        {
            // The first line is written once the handlers are installed and the frame loop is about to run.
            var firstLine = process.StandardOutput.ReadLine();
            Assert.StartsWith("fletch: running 'sample' headless", firstLine, StringComparison.Ordinal);

            Assert.Equal(0, SendSignal(process.Id, SigTerm));

            Assert.True(process.WaitForExit(30_000), "the run did not stop");

            Assert.Equal(ExitCodes.Terminated, process.ExitCode);
            Assert.Contains("stopped by SIGTERM after", process.StandardError.ReadToEnd(), StringComparison.Ordinal);
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
        }
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
