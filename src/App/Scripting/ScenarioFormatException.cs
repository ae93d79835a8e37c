namespace Fletch.Scripting;

/// <summary>A script file that cannot be read; the message names the file and, where known, the step.</summary>
internal sealed class ScenarioFormatException(string message, Exception? inner = null) : Exception(message, inner);
