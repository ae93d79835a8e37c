namespace Fletch.Engine.Physics;

/// <summary>What a 2D contact callback receives about the other party of the contact.</summary>
public sealed class Collision2D
{
    public Collider2D? Collider { get; internal set; }

    public Collider2D? OtherCollider { get; internal set; }

    public SceneObject? SceneObject => Collider is { IsDestroyed: false } c ? c.SceneObject : null;
}
