namespace Fletch.Cli;

/// <summary>
/// What a run of the command line talks to: its output streams and the process environment. Tests pass their own
/// to run the app in-process.
/// </summary>
internal sealed class AppEnvironment
{
    public required TextWriter Out { get; init; }

    public required TextWriter Error { get; init; }

    /// <summary>Reads an environment variable (DISPLAY, WAYLAND_DISPLAY, ...).</summary>
    public Func<string, string?> GetVariable { get; init; } = Environment.GetEnvironmentVariable;

    /// <summary>Install SIGINT/SIGTERM handlers for the run; off in tests, which share the process.</summary>
    public bool HandleTerminationSignals { get; init; }

    public static AppEnvironment ForProcess() => new()
    {
        Out = Console.Out,
        Error = Console.Error,
        HandleTerminationSignals = true,
    };
}
