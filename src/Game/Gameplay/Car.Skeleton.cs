using System.Numerics;
using Fletch.Engine.Physics;
using Fletch.Engine.Skeletal;

namespace Assets.Scripts.Game;

public sealed partial class Car
{
    /// <summary>
    /// Sticks the arrow into the nearest bone body of the ragdoll (bones on the data's ignore list excepted), drawn
    /// behind the enemy and sunk a little further along its own direction. With every bone ignored it stays put.
    /// </summary>
    public void AttachToClosestSkeletonBone(SkeletonRagdoll2D? skeletonRagdoll)
    {
        m_collider?.Enabled = false;
        m_arrowSpriteRenderer?.SortingOrder = -1;
        if (skeletonRagdoll is null)
        {
            return;
        }

        GameManagerData data = GameManager.Data;
        Vector2 position = Flat(Transform.Position);
        Rigidbody2D? best = null;
        float bestDistance = float.MaxValue;
        foreach (Rigidbody2D bone in skeletonRagdoll.RigidbodyArray)
        {
            if (!IsAlive(bone) || Array.IndexOf(data.m_ignoreBonesOnArrowAttach, bone.SceneObject.Name) >= 0)
            {
                continue;
            }

            float distance = Vector2.DistanceSquared(bone.Position, position);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = bone;
            }
        }

        if (best is null)
        {
            return;
        }

        Transform.SetParent(best.Transform, worldPositionStays: true);
        Transform.Position += Transform.Right * data.m_arrowHitFinishOffset;
    }
}
