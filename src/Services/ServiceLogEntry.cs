using Fletch.Engine.Diagnostics;

namespace Fletch.Services;

/// <summary>One line a service wrote, kept so tools and tests can read what happened.</summary>
public readonly record struct ServiceLogEntry(LogLevel Level, string Message);
