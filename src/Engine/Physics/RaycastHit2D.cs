using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>The result of a 2D ray or circle cast. A default value means nothing was hit.</summary>
public readonly record struct RaycastHit2D
{
    public Collider2D? Collider { get; init; }

    /// <summary>Where the ray or the cast circle touched the collider.</summary>
    public Vector2 Point { get; init; }

    /// <summary>Surface normal at <see cref="Point"/>.</summary>
    public Vector2 Normal { get; init; }

    /// <summary>Distance travelled along the cast direction.</summary>
    public float Distance { get; init; }

    /// <summary>Distance as a fraction of the cast length.</summary>
    public float Fraction { get; init; }

    /// <summary>For circle casts, the circle's centre at the moment of the hit; for rays, the hit point.</summary>
    public Vector2 Centroid { get; init; }

    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider is { IsDestroyed: false } c ? c.Transform : null;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;
}
