using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Physics;

namespace Assets.Scripts.Game;

/// <summary>The arrow's dealings with obstacles and rope links.</summary>
public sealed partial class Car
{
    /// <summary>An obstacle the arrow crashed into is pushed against the contact and may break.</summary>
    private void NotifyObstacleOfCrash(SceneObject otherObject, in ContactPoint2D contact) =>
        otherObject.GetComponent<Obstacle>()?.HandleCollisionWithCar(m_finishIndex, contact.Point, contact.Normal);

    /// <summary>An arrow that may push obstacles sets one of its colour moving and shoves it away from itself.</summary>
    private void PushObstacle(SceneObject otherObject, GameManagerData data)
    {
        if (otherObject.GetComponent<Obstacle>() is not { } obstacle || obstacle.m_carIndex != m_finishIndex)
        {
            return;
        }

        obstacle.StartMove();
        if (obstacle.Rigidbody is { } obstacleBody && Rigidbody is { } body)
        {
            Vector2 away = obstacleBody.Position - body.Position;
            Vector2 direction = away.LengthSquared() > 1e-12f ? Vector2.Normalize(away) : Vector2.Zero;
            obstacleBody.AddForce(direction * data.m_pushObstacleForceScale, ForceMode2D.Impulse);
        }
    }

    private static void CutRope(SceneObject link) => link.GetComponent<RopePart>()?.Cut();
}
