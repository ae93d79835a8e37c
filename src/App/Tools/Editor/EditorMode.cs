namespace Fletch.Tools.Editor;

internal enum EditorMode
{
    /// <summary>The level stands still and is edited.</summary>
    Edit,

    /// <summary>The level runs as in the game, with the designer's input.</summary>
    Play,

    /// <summary>As <see cref="Play"/>, and every drawing from a bow is kept as a stroke of the solution.</summary>
    Record,
}
