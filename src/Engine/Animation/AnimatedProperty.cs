namespace Fletch.Engine.Animation;

/// <summary>
/// What a clip curve drives. Position means the anchored position on rect transforms and the local position
/// otherwise; rotation is the local z angle in degrees; colour channels go to the object's graphic or sprite/text
/// renderer; alpha goes to a canvas group when there is one, else to the colour; active shows the object while the
/// value is at least 0.5.
/// </summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    PositionZ,
    ScaleX,
    ScaleY,
    ScaleZ,

    /// <summary>Sets x, y and z scale together.</summary>
    Scale,
    RotationZ,
    ColorR,
    ColorG,
    ColorB,
    ColorA,
    Alpha,
    Active,
}
