namespace Fletch.Engine.Physics;

/// <summary>Base of the 2D colliders. The physics layer fills in shapes, flags and queries.</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }
}
