using System.Numerics;
using Fletch.Engine;

namespace Assets.Scripts.Game;

/// <summary>The arrow's dealings with obstacles and rope links.</summary>
public sealed partial class Car
{
    /// <summary>An obstacle the arrow crashed into hears about it.</summary>
    private static void NotifyObstacleOfCrash(SceneObject otherObject, Vector2 contactPoint)
    {
        _ = otherObject;
        _ = contactPoint;
    }

    /// <summary>An arrow that may push obstacles sets one of its colour moving and shoves it away.</summary>
    private void PushObstacle(SceneObject otherObject, GameManagerData data)
    {
        _ = otherObject;
        _ = data;
    }

    private static void CutRope(SceneObject link) => _ = link;
}
