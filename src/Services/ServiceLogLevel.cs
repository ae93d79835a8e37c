namespace Fletch.Services;

/// <summary>Severity of a line written by a simulated service.</summary>
public enum ServiceLogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}
