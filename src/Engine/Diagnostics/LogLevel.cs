/*
 * Tags a log line, so the sink can mark warnings and errors.
 */
namespace Fletch.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}
