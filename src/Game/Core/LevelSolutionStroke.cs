using System.Numerics;

namespace Assets.Scripts.Game;

/// <summary>
/// One drawing of a reference solution: the finger presses on the bow of the arrow named <see cref="m_arrow"/> (at
/// the arrow's resting point on the bow), drags through <see cref="m_path"/> and lifts. The path is in world units
/// on the drawing plane (x, y), the frame of the level template; the player maps it to the screen through the
/// level's camera.
/// </summary>
[Serializable]
public sealed class LevelSolutionStroke
{
    /// <summary>Name of the arrow's object in the level template.</summary>
    public string m_arrow = string.Empty;

    /// <summary>Drag points after the press, in world units.</summary>
    public Vector2[] m_path = [];
}
