using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;

namespace Assets.Scripts.Game;

/// <summary>The game's layer over the skeletal 2D ragdoll: starting a hit character's ragdoll and standing it up again.</summary>
public static class SinewHelper
{
    /// <summary>
    /// Hands the character to physics (or, when it already lies, frees its root body again), puts every bone on the
    /// ragdoll layer with an explosion receiver, and throws the root body with <paramref name="force"/>.
    /// </summary>
    public static void StartRagdoll(SkeletonRagdoll2D? ragdoll, Vector2 force)
    {
        if (ragdoll is null || !EngineObject.IsAlive(ragdoll))
        {
            return;
        }

        if (ragdoll.GetComponent<Collider2D>() is { } ownCollider)
        {
            ownCollider.Enabled = false;
        }

        if (ragdoll.IsActive)
        {
            ragdoll.RootRigidbody?.IsKinematic = false;
        }
        else
        {
            ragdoll.Apply();
        }

        ragdoll.Mix = 1f;

        List<Rigidbody2D> bodies = [];
        ragdoll.GetComponentsInChildren(bodies);
        foreach (Rigidbody2D body in bodies)
        {
            body.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
            body.SceneObject.Layer = (int)Layer.Ragdoll;
            if (body.GetComponent<EnemyPartCollider>() is null)
            {
                body.SceneObject.AddComponent<EnemyPartCollider>();
            }
        }

        ragdoll.RootRigidbody?.AddForce(force, ForceMode2D.Impulse);
    }

    /// <summary>Returns the character to its animation; the caller puts the bones into the setup pose.</summary>
    public static void ResetRagdoll(SkeletonRagdoll2D? ragdoll)
    {
        if (ragdoll is null || !EngineObject.IsAlive(ragdoll))
        {
            return;
        }

        if (ragdoll.IsActive)
        {
            ragdoll.Mix = 0f;
            ragdoll.Remove();
        }

        if (ragdoll.GetComponent<Collider2D>() is { } ownCollider)
        {
            ownCollider.Enabled = true;
        }
    }
}
