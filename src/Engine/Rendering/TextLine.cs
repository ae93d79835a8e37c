namespace Fletch.Engine.Rendering;

/// <summary>One laid-out line: its text and measured width in pixels.</summary>
public readonly record struct TextLine(string Text, float Width);
