using System.Numerics;

namespace Fletch.Engine.Input;

/// <summary>
/// What an input source reports for one frame: whether the primary pointer is held and where, which fingers are
/// down and which keys are held. Edges (pressed and released this frame) are derived by <see cref="InputState"/>.
/// </summary>
public sealed class RawInput
{
    private readonly HashSet<Key> _keysHeld = [];

    public bool PointerHeld { get; set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Fingers down, by id and position; a mouse is reported as the pointer only.</summary>
    public List<(int FingerId, Vector2 Position)> Fingers { get; } = [];

    public IReadOnlySet<Key> KeysHeld => _keysHeld;

    /// <summary>Mouse wheel movement since the last frame, in notches (positive: scrolled up, away from the player).</summary>
    public float ScrollDelta { get; set; }

    public void SetKey(Key key, bool held)
    {
        if (held)
        {
            _keysHeld.Add(key);
        }
        else
        {
            _keysHeld.Remove(key);
        }
    }

    public void ClearKeys() => _keysHeld.Clear();
}
