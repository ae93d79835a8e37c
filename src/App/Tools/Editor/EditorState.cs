namespace Fletch.Tools.Editor;

/// <summary>A state of the document for undo: its JSON, the selected object and the operation that left it.</summary>
internal sealed record EditorState(string Json, int Selected, string Label);
