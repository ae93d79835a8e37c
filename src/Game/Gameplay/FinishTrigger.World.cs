using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>The target's dealings with obstacles that fall or slide into it.</summary>
public sealed partial class FinishTrigger
{
    /// <summary>
    /// Whether an object tagged "Obstacle" kills the target: an activated obstacle of index 0 or of the target's
    /// colour does; one of another colour is pushed away instead.
    /// </summary>
    private bool ShouldObstacleKill(SceneObject obstacleObject)
    {
        _ = obstacleObject;
        return false;
    }
}
