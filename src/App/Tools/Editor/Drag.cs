using System.Numerics;
using Fletch.Engine;

namespace Fletch.Tools.Editor;

/// <summary>The pointer's gesture in progress: what it grabbed, where it started and the value it would commit now.</summary>
internal sealed class Drag
{
    public DragKind Kind { get; set; }

    public EditorButton? Button { get; set; }

    public PaletteItem? Item { get; set; }

    public int Index { get; set; } = -1;

    public Vector2 Pointer { get; set; }

    /// <summary>Where the press landed (screen pixels).</summary>
    public Vector2 PressScreen { get; set; }

    /// <summary>True once the pointer moved far enough from the press to drag.</summary>
    public bool Started { get; set; }

    public Vector2 StartWorld { get; set; }

    public Vector2 StartPosition { get; set; }

    public float StartRotation { get; set; }

    public Vector2 StartScale { get; set; }

    public Rect? StartBounds { get; set; }

    /// <summary>The world point rotation and scale turn about (the object's live position).</summary>
    public Vector2 Pivot { get; set; }

    public Vector2 Position { get; set; }

    public float Rotation { get; set; }

    public Vector2 Scale { get; set; }

    public bool IsEnemy { get; set; }

    /// <summary>The live transforms that show the dragged object, with their values at the start.</summary>
    public List<(Transform Transform, Vector3 Position, Quaternion Rotation, Vector3 LocalScale)> Parts { get; } = [];

    /// <summary>Boxes of the other blocks, for edge snapping.</summary>
    public List<Rect> Others { get; } = [];

    public bool Changed => Kind switch
    {
        DragKind.Move => Position != StartPosition,
        DragKind.Rotate => Rotation != StartRotation,
        DragKind.Scale => Scale != StartScale,
        _ => false,
    };

    public void Reset()
    {
        Kind = DragKind.None;
        Started = false;
        Button = null;
        Item = null;
        Index = -1;
        Parts.Clear();
        Others.Clear();
    }
}
