using System.Numerics;
using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>The target's dealings with obstacles that fall or slide into it.</summary>
public sealed partial class FinishTrigger
{
    /// <summary>
    /// Whether an object tagged "Obstacle" kills the target: an activated obstacle of index 0 or of the target's
    /// colour does; one of another colour is pushed away instead; one that rests does nothing.
    /// </summary>
    private bool ShouldObstacleKill(SceneObject obstacleObject)
    {
        if (obstacleObject.GetComponent<Obstacle>() is not { } obstacle)
        {
            Log.Error("invalid object collision. No Obstacle Component! Name: " + obstacleObject.Name);
            return false;
        }

        if (!obstacle.Activated)
        {
            return false;
        }

        if (obstacle.m_carIndex != 0 && obstacle.m_carIndex != m_carIndex)
        {
            Vector2 position = Flat(Transform.Position);
            Vector2 away = Direction(Flat(obstacle.Transform.Position) - position);
            obstacle.Push(away * obstacle.m_forceOnCarCrash, position);
            return false;
        }

        return true;
    }
}
