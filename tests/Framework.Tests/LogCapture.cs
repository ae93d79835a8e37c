using Fletch.Engine;
using Fletch.Engine.Diagnostics;

namespace Fletch.Framework.Tests;

/// <summary>Collects the engine log lines written while it is installed.</summary>
internal sealed class LogCapture
{
    public LogCapture() => Log.Sink = (level, message) => Lines.Add((level, message));

    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public bool Contains(LogLevel level, string fragment) =>
        Lines.Exists(line => line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal));
}
