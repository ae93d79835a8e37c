using System.Diagnostics;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// Runs the built <c>fletch</c> in a window in a child process: under <c>xvfb-run</c> (a virtual X display of a
/// fixed size) when it is installed, else on the display of <c>DISPLAY</c>.
/// </summary>
internal static class WindowedRun
{
    /// <summary>The virtual screen: the window of 540×960 fits on it whole.</summary>
    public const string VirtualScreen = "720x1280x24";

    private static readonly string? s_xvfbRun = FindOnPath("xvfb-run");

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable =>
        s_xvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "needs an X display: neither DISPLAY is set nor xvfb-run is installed (apt-get install xvfb xauth)";

    /// <summary>
    /// Runs fletch with the arguments (and environment variables changed as given, null removing one); returns its
    /// exit code and everything it wrote.
    /// </summary>
    public static (int ExitCode, string Output) Run(IReadOnlyList<string> arguments, TimeSpan timeout, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        if (s_xvfbRun is not null)
        {
            start.FileName = s_xvfbRun;
            foreach (var argument in new[] { "-a", "-s", $"-screen 0 {VirtualScreen}" })
            {
                start.ArgumentList.Add(argument);
            }

            AddFletch(start, asArguments: true);
        }
        else
        {
            AddFletch(start, asArguments: false);
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            return (-1, $"timed out after {timeout.TotalSeconds} s\n{output.Result}{error.Result}");
        }

        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>The app host next to the tests, or the dotnet host with fletch.dll.</summary>
    private static void AddFletch(ProcessStartInfo start, bool asArguments)
    {
        string host = Path.Combine(AppContext.BaseDirectory, "fletch");
        string[] command = File.Exists(host) ? [host] : ["dotnet", Path.Combine(AppContext.BaseDirectory, "fletch.dll")];
        int first = 0;
        if (!asArguments)
        {
            start.FileName = command[0];
            first = 1;
        }

        for (var i = first; i < command.Length; i++)
        {
            start.ArgumentList.Add(command[i]);
        }
    }

    private static string? FindOnPath(string name)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
