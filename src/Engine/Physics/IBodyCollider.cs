namespace Fletch.Engine.Physics;

/// <summary>What <see cref="BodyColliders{TCollider}"/> needs of a 2D or 3D collider.</summary>
internal interface IBodyCollider
{
    /// <summary>Active and not destroyed, so it belongs in the world.</summary>
    bool CanJoinWorld { get; }

    /// <summary>Attaches to the nearest body on its object or above (or a static body of its own).</summary>
    void Bind();

    /// <summary>Lets go of its body without touching the body.</summary>
    void ForgetBody();
}
