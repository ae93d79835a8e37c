namespace Fletch.Engine.Physics;

/// <summary>Continuous detection sweeps fast bodies so they cannot tunnel through thin colliders.</summary>
public enum CollisionDetectionMode2D
{
    Discrete = 0,
    Continuous = 1,
}
