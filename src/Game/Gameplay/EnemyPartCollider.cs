/*
 * Pushes the bone's own Rigidbody2D, looked up once at creation, along the line from the blast
 * centre to the body, and ignores the blast when that body is missing or destroyed.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>A ragdoll bone's answer to an explosion: an impulse away from the blast.</summary>
public sealed class EnemyPartCollider : Component, IExplosionReceiver
{
    private Rigidbody2D? m_rigidbody;

    public void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce)
    {
        if (m_rigidbody is not { } body || !IsAlive(body))
        {
            return;
        }

        Vector2 away = body.Position - position;
        // A blast centred on the body has no direction, so only extraForce acts then.
        Vector2 direction = away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : Vector2.Zero;
        body.AddForce(extraForce + (direction * GameManager.Data.m_explosionEnemyPartForceScale), ForceMode2D.Impulse);
    }

    protected override void OnCreated() => m_rigidbody = GetComponent<Rigidbody2D>();
}
