namespace Fletch.Engine.Physics;

/// <summary>
/// The colliders attached to one rigid body (2D or 3D), and how they move when the body comes and goes: a new body
/// takes the colliders below it that have no nearer body; a body that goes hands its colliders back to the world,
/// where they become static or join a body further up.
/// </summary>
internal sealed class BodyColliders<TCollider>
    where TCollider : Component, IBodyCollider
{
    private readonly List<TCollider> _attached = new(2);
    private readonly List<TCollider> _buffer = new(4);

    public void Add(TCollider collider)
    {
        if (!_attached.Contains(collider))
        {
            _attached.Add(collider);
        }
    }

    public void Remove(TCollider collider) => _attached.Remove(collider);

    /// <summary>After a body was created on <paramref name="root"/>: the colliders below rebind, nearest body first.</summary>
    public void BindBelow(SceneObject root)
    {
        _buffer.Clear();
        root.GetComponentsInChildren(_buffer);
        foreach (var collider in _buffer)
        {
            if (collider.CanJoinWorld)
            {
                collider.Bind();
            }
        }

        _buffer.Clear();
    }

    /// <summary>Before the body is removed: every attached collider lets go of it (and is kept for <see cref="Rebind"/>).</summary>
    public void Detach()
    {
        _buffer.Clear();
        _buffer.AddRange(_attached);
        foreach (var collider in _buffer)
        {
            collider.ForgetBody();
        }

        _attached.Clear();
    }

    /// <summary>After the body was removed: the colliders let go by <see cref="Detach"/> stay in the world.</summary>
    public void Rebind()
    {
        foreach (var collider in _buffer)
        {
            if (collider.CanJoinWorld)
            {
                collider.Bind();
            }
        }

        _buffer.Clear();
    }
}
