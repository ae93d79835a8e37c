namespace Fletch.Tools.Editor;

/// <summary>
/// Undo and redo as whole states of the document (a level is a few kilobytes of JSON), so every operation, however it
/// changed the tree, is undone exactly.
/// </summary>
internal sealed class EditHistory
{
    /// <summary>States kept for undo; the oldest are dropped beyond this.</summary>
    public const int Capacity = 500;

    private readonly LinkedList<EditorState> _undo = new();
    private readonly Stack<EditorState> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    /// <summary>What the next undo takes back.</summary>
    public string? UndoLabel => _undo.Last?.Value.Label;

    public string? RedoLabel => _redo.Count > 0 ? _redo.Peek().Label : null;

    /// <summary>Records the state before an operation; a new operation forgets what could be redone.</summary>
    public void Record(EditorState before)
    {
        _undo.AddLast(before);
        if (_undo.Count > Capacity)
        {
            _undo.RemoveFirst();
        }

        _redo.Clear();
    }

    /// <summary>The state to go back to, given the current one (kept for redo); null when there is nothing to undo.</summary>
    public EditorState? Undo(EditorState current)
    {
        if (_undo.Last is not { } last)
        {
            return null;
        }

        _undo.RemoveLast();
        _redo.Push(current with { Label = last.Value.Label });
        return last.Value;
    }

    public EditorState? Redo(EditorState current)
    {
        if (_redo.Count == 0)
        {
            return null;
        }

        var next = _redo.Pop();
        _undo.AddLast(current with { Label = next.Label });
        return next;
    }
}
