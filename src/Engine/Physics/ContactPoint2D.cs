using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>One point of a 2D contact, seen from the collider that receives the callback.</summary>
public readonly record struct ContactPoint2D
{
    /// <summary>World position of the contact.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Unit normal pointing from the other collider towards the receiving one.</summary>
    public Vector2 Normal { get; init; }

    /// <summary>Velocity of the other collider relative to the receiving one at the contact, before the step solved it.</summary>
    public Vector2 RelativeVelocity { get; init; }

    /// <summary>The other party of the contact.</summary>
    public Collider2D? Collider { get; init; }

    /// <summary>The receiving collider.</summary>
    public Collider2D? OtherCollider { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}
