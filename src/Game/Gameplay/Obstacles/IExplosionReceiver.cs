using System.Numerics;
using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>Something a blast can reach: arrows, targets, their body colliders, ragdoll bones and obstacles.</summary>
public interface IExplosionReceiver
{
    /// <param name="position">Centre of the blast.</param>
    /// <param name="sender">The exploding object.</param>
    /// <param name="extraForce">Extra force the exploding obstacle passes to everything it reaches.</param>
    void OnExplosionHit(Vector2 position, SceneObject sender, Vector2 extraForce);
}
