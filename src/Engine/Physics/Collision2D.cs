using System.Numerics;

namespace Fletch.Engine.Physics;

/// <summary>
/// What a 2D contact callback receives, seen from the receiving collider: <see cref="Collider"/> is the other party.
/// The engine reuses one instance for all callbacks of a step; copy what you need to keep.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoint2D[] _contacts = new ContactPoint2D[2];

    /// <summary>The other collider.</summary>
    public Collider2D? Collider { get; internal set; }

    /// <summary>The receiving collider.</summary>
    public Collider2D? OtherCollider { get; internal set; }

    /// <summary>The other collider's body (null for a static collider).</summary>
    public Rigidbody2D? Rigidbody => Collider is { IsDestroyed: false } c ? c.AttachedRigidbody : null;

    public Rigidbody2D? OtherRigidbody => OtherCollider is { IsDestroyed: false } c ? c.AttachedRigidbody : null;

    /// <summary>The other collider's object (check it with <see cref="EngineObject.IsAlive"/> in exit callbacks).</summary>
    public SceneObject? SceneObject => Collider?.SceneObject;

    public Transform? Transform => SceneObject?.Transform;

    /// <summary>Velocity of the other party relative to the receiving one at the first contact point.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>Number of contact points (0 for an exit).</summary>
    public int ContactCount { get; internal set; }

    public ContactPoint2D GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No such contact point.");
        }

        return _contacts[index];
    }

    /// <summary>Copies the contact points into <paramref name="destination"/>; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint2D> destination)
    {
        var count = Math.Min(destination.Length, ContactCount);
        _contacts.AsSpan(0, count).CopyTo(destination);
        return count;
    }

    internal void Set(Collider2D other, Collider2D self, int count, ContactPoint2D first, ContactPoint2D second)
    {
        Collider = other;
        OtherCollider = self;
        ContactCount = count;
        _contacts[0] = first;
        _contacts[1] = second;
        RelativeVelocity = count > 0 ? first.RelativeVelocity : Vector2.Zero;
    }
}
