using System.Numerics;

namespace Fletch.Tools.Editor;

/// <summary>One drawing made while recording: the arrow whose bow was pressed and the points the finger went through.</summary>
internal sealed class RecordedStroke(string arrow, Vector2 press)
{
    public string Arrow { get; } = arrow;

    /// <summary>Where the press landed (the arrow's place on its bow).</summary>
    public Vector2 Press { get; } = press;

    public List<Vector2> Points { get; } = [];

    public Vector2 Last => Points.Count > 0 ? Points[^1] : Press;
}
