/*
 * Carries one 3D ray hit out of PhysicsWorld3D; body and transform are looked up from the collider
 * at each read.
 */
using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>A 3D ray hit.</summary>
public readonly record struct RaycastHit
{
    public Collider? Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public float Distance { get; init; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public Transform? Transform => Collider is { IsDestroyed: false } c ? c.Transform : null;
}
