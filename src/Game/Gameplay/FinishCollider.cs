using System.Numerics;
using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>
/// A body collider of a target that passes explosions on to its target.
/// The game does not use it.
/// </summary>
public sealed class FinishCollider : Component, IExplosionReceiver
{
    private FinishTrigger? m_finishTrigger;

    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce) =>
        m_finishTrigger?.OnExplosionHit(position, sender, extraForce);

    protected override void OnCreated() => m_finishTrigger = GetComponentInParent<FinishTrigger>();
}
