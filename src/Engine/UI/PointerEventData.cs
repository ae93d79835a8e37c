using System.Numerics;

namespace Fletch.Engine.UI;

/// <summary>One pointer's state as UI handlers see it. Positions are screen pixels (origin bottom-left, y up).</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the primary pointer (mouse or first finger).</summary>
    public int PointerId { get; internal set; } = -1;

    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous event.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The mouse wheel this frame, in notches: y positive away from the player (scroll up), x sideways.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The graphic's object the press hit.</summary>
    public SceneObject? PointerPressRaycast { get; internal set; }

    /// <summary>The object that received the press (down or click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object receiving drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer now.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once the pointer moved into a drag: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Unscaled time of the press.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Set by a handler to stop the event going further up (handlers on the same object still run).</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
