using System.Numerics;
using Fletch.Engine;

namespace TesselHelpers;

/// <summary>
/// Holds one <see cref="SplinePath"/> in a scene together with the settings a level editor uses to show it.
/// Only <see cref="CreatePath"/> and <see cref="Reset"/> do anything; the component has no frame behaviour.
/// The game does not use it.
/// </summary>
public sealed class SplinePathCreator : Component
{
    public SplinePath? path;

    public Color anchorCol = Color.Red;
    public Color controlCol = Color.White;
    public Color segmentCol = Color.Green;
    public Color selectedSegmentCol = Color.Yellow;
    public float anchorDiameter = 0.1f;
    public float controlDiameter = 0.075f;
    public bool displayControlPoints = true;
    public float spacing = 0.1f;
    public float resolution = 1f;

    /// <summary>Replaces the path by a new one-segment path centred on this object's position.</summary>
    public void CreatePath()
    {
        Vector3 position = Transform.Position;
        path = new SplinePath(new Vector2(position.X, position.Y));
    }

    /// <summary>Same as <see cref="CreatePath"/>: starts over with a fresh path.</summary>
    public void Reset() => CreatePath();
}
