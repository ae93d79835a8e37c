namespace Fletch.Cli;

/// <summary>Process exit codes of the fletch command.</summary>
internal static class ExitCodes
{
    public const int Success = 0;

    /// <summary>The run failed: a script assertion, a screenshot that could not be written, a backend error.</summary>
    public const int Failure = 1;

    /// <summary>The command line was wrong (an unknown option, a bad value, a --set the settings refuse).</summary>
    public const int Usage = 2;

    /// <summary>The game cannot start with its content (no scene, no level, damaged game data); the same code as <see cref="Usage"/>.</summary>
    public const int BadContent = 2;

    /// <summary>The data folder would be one the system empties (under the temporary folder) without --data-dir asking for it.</summary>
    public const int BadDataFolder = 2;

    /// <summary>A window was wanted but there is no display to open it on.</summary>
    public const int NoDisplay = 3;

    /// <summary>Ended by SIGINT (128 + 2), after the quit notification.</summary>
    public const int Interrupted = 130;

    /// <summary>Ended by SIGTERM (128 + 15), after the quit notification.</summary>
    public const int Terminated = 143;
}
