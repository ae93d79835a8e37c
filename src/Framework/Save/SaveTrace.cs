using System.Security.Cryptography;

namespace TesselHelpers;

/// <summary>
/// A test hook on the save path, off unless the environment turns it on. FLETCH_SAVE_TRACE=FILE appends
/// "begin HASH" before a save touches the disk and "done HASH" once the new file is in place (HASH: SHA-256 of the
/// bytes written), so a test that kills the process knows which save was the last to complete.
/// FLETCH_SAVE_PAUSE_MS=N (up to 1000) waits N ms after the temporary file is written and again after the rename,
/// so that kills land inside a save.
/// </summary>
internal static class SaveTrace
{
    public const string TraceVariable = "FLETCH_SAVE_TRACE";
    public const string PauseVariable = "FLETCH_SAVE_PAUSE_MS";

    private static readonly string? s_traceFile = Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } file ? file : null;

    private static readonly int s_pauseMilliseconds =
        int.TryParse(Environment.GetEnvironmentVariable(PauseVariable), out int pause) && pause > 0 ? Math.Min(pause, 1000) : 0;

    public static bool Enabled => s_traceFile is not null;

    public static void Write(string step, byte[] payload)
    {
        if (s_traceFile is { } file)
        {
            File.AppendAllText(file, $"{step} {Convert.ToHexString(SHA256.HashData(payload))}\n");
        }
    }

    public static void Pause()
    {
        if (s_pauseMilliseconds > 0)
        {
            Thread.Sleep(s_pauseMilliseconds);
        }
    }
}
