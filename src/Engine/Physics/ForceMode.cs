namespace Fletch.Engine.Physics;

/// <summary>How a 3D force is applied: over the step (with or without mass) or at once (with or without mass).</summary>
public enum ForceMode
{
    Force = 0,
    Acceleration = 5,
    Impulse = 1,
    VelocityChange = 2,
}
