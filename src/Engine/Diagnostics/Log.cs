using Fletch.Engine.Diagnostics;

namespace Fletch.Engine;

/// <summary>
/// The engine log. The game switches it off at start-up (<see cref="Enabled"/>); <see cref="Verbose"/> (the command
/// line's --verbose) keeps it on regardless. Errors about broken content are always written.
/// </summary>
public static class Log
{
    private static readonly Lock s_lock = new();

    /// <summary>The engine log switch.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Forces output even when the game has switched the log off.</summary>
    public static bool Verbose { get; set; }

    /// <summary>Where lines go; standard error by default. Tests replace it to capture lines.</summary>
    public static Action<LogLevel, string> Sink { get; set; } = WriteToStandardError;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Written even with the log switched off: broken content and files the player must hear about.</summary>
    public static void Always(LogLevel level, string message) => Dispatch(level, message);

    /// <summary>Back to the defaults; part of the engine reset.</summary>
    public static void Reset()
    {
        Enabled = true;
        Verbose = false;
        Sink = WriteToStandardError;
    }

    private static void Write(LogLevel level, string message)
    {
        if (!Enabled && !Verbose)
        {
            return;
        }

        Dispatch(level, message);
    }

    private static void Dispatch(LogLevel level, string message)
    {
        lock (s_lock)
        {
            try
            {
                Sink(level, message);
            }
            catch (ObjectDisposedException)
            {
                // The sink's writer is closed (the output of a run that has ended): a log line must never fail the
                // code that writes it, so it goes to standard error instead.
                WriteToStandardError(level, message);
            }
        }
    }

    private static void WriteToStandardError(LogLevel level, string message)
    {
        var prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        Console.Error.WriteLine(prefix + message);
    }
}
