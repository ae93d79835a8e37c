using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// The mark at the end of an arrow's drawn path: a dot in the arrow's colour carrying its colour symbol, under the
/// finger while the path is being drawn and at the path's last point once it is laid (also while the arrow flies
/// it). It stays upright and in place in the world whatever the arrow does; without a path it is hidden. At the
/// start it moves out of the arrow to the arrow's parent (the level), since the arrow's shown pose is interpolated
/// after every component's frame and would carry the mark off the path's end; it keeps the arrow as its owner.
/// </summary>
public sealed class PathEndMarker : Component
{
    /// <summary>The child that is shown at the end (the dot with its symbol).</summary>
    public SceneObject? m_mark;

    private Car? m_car;

    /// <summary>The arrow whose path this marks.</summary>
    public Car? Owner => m_car;

    /// <summary>Whether the mark is shown this frame.</summary>
    public bool IsShown => m_mark is { ActiveSelf: true };

    protected override void OnStarted()
    {
        m_car ??= GetComponentInParent<Car>();
        if (m_car?.Transform.Parent is { } level && ReferenceEquals(Transform.Parent, m_car.Transform))
        {
            Transform.SetParent(level, worldPositionStays: true);
        }

        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        if (m_car is { } owner && !IsAlive(owner))
        {
            Destroy(SceneObject);
            return;
        }

        Vector3? end = FindEnd();
        bool shown = end is not null;
        if (end is { } at)
        {
            Transform.Position = at;
            Transform.Rotation = Quaternion.Identity;
        }

        if (m_mark is { } mark && mark.ActiveSelf != shown)
        {
            mark.SetActive(shown);
        }
    }

    private Vector3? FindEnd()
    {
        if (m_car is not { m_lineRenderer: { PositionCount: > 0 } path })
        {
            return null;
        }

        Vector3 last = path.WorldPosition(path.PositionCount - 1);
        if (LevelManager.Instance?.InputHandler is { IsDrawing: true, FingerPosition: { } finger } input && ReferenceEquals(input.SelectedCar, m_car) && m_car.State == CarState.Idle)
        {
            return finger with { Z = last.Z };
        }

        return path.PositionCount > 1 ? last : null;
    }
}
