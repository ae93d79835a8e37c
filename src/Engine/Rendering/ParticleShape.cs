namespace Fletch.Engine.Rendering;

public enum ParticleShape
{
    /// <summary>From a circle of <see cref="ParticleSystem.ShapeRadius"/> in the xy plane, outwards in every direction.</summary>
    Circle,

    /// <summary>Within <see cref="ParticleSystem.ShapeAngle"/> degrees either side of the transform's up axis.</summary>
    Cone,
}
