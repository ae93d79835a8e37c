namespace Fletch.Tools.Editor;

/// <summary>What the pointer is doing since it was pressed.</summary>
internal enum DragKind
{
    None,
    Button,
    Palette,
    Move,
    Rotate,
    Scale,
}
