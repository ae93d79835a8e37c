using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;

namespace Fletch.Tools;

/// <summary>
/// Turns a level's reference solution into pointer steps of the booted game: a press on the arrow's bow through the
/// main camera, a drag along the path at a finger's pace, a release.
/// </summary>
internal static class LevelStrokes
{
    /// <summary>How far the finger moves per frame while dragging, in world units.</summary>
    public const float DragUnitsPerFrame = 0.3f;

    /// <summary>Queues the stroke; false when the level has no such arrow with a bow or no camera.</summary>
    public static bool Queue(ScriptedInput script, SceneObject level, LevelSolutionStroke stroke)
    {
        ArgumentNullException.ThrowIfNull(script);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(stroke);
        if (Camera.Main is not { } camera || FindArrow(level, stroke.m_arrow) is not { CarResetter: { } bow })
        {
            return false;
        }

        var press = new Vector2(bow.ArrowPos.X, bow.ArrowPos.Y);
        Vector2 start = ToScreen(camera, press);
        script.Down(start.X, start.Y);
        Vector2 previous = press;
        foreach (Vector2 point in stroke.m_path)
        {
            int frames = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(previous, point) / DragUnitsPerFrame));
            Vector2 screen = ToScreen(camera, point);
            script.Move(screen.X, screen.Y, frames);
            previous = point;
        }

        script.Up();
        return true;
    }

    public static bool AnyArrowFlying(SceneObject level)
    {
        if (level.GetComponent<LevelManager>() is not { } manager)
        {
            return false;
        }

        foreach (Car car in manager.Cars)
        {
            if (car.State == CarState.FollowPathForward)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 ToScreen(Camera camera, Vector2 world)
    {
        Vector3 screen = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(screen.X, screen.Y);
    }

    private static Car? FindArrow(SceneObject level, string name)
    {
        var cars = new List<Car>();
        level.GetComponentsInChildren(cars, includeInactive: true);
        return cars.Find(car => string.Equals(car.Name, name, StringComparison.Ordinal));
    }
}
