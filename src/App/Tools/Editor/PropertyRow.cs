namespace Fletch.Tools.Editor;

/// <summary>A line of the properties panel: its text and, when the value can be changed, what its two buttons do.</summary>
internal sealed record PropertyRow(string Text, Action? Minus = null, Action? Plus = null, string MinusLabel = "-", string PlusLabel = "+");
