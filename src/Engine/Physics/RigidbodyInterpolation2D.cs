namespace Fletch.Engine.Physics;

/// <summary>How a body's drawn pose is smoothed between physics steps (kept as a setting; poses are written per step).</summary>
public enum RigidbodyInterpolation2D
{
    None = 0,
    Interpolate = 1,
    Extrapolate = 2,
}
