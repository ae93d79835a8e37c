using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// Tells the player when an arrow leaves the screen without a hit: a "Missed!" popup where it left, held inside the
/// view. An arrow that sticks in a wall or crashes already shows its own effect there; one that drops out of sight
/// (off its path, or knocked away) would otherwise be gone without a word. Once per arrow and flight. The popup waits a
/// moment after the arrow left: an arrow that flew on through a trigger zone may still win the level with what the zone
/// set off, and a won level shows no miss.
/// </summary>
public sealed class MissCue : Component
{
    public const string PopupTemplateId = "templates/feedback/miss";

    /// <summary>
    /// How far inside the view's edges the popup's centre sits, as a fraction of the view: sideways more than half the
    /// text's width, so the word is never cut by the screen's edge.
    /// </summary>
    private const float EdgeInsetX = 0.2f;

    private const float EdgeInsetY = 0.12f;

    /// <summary>Seconds between an arrow leaving the screen and its popup, for what it set off to land.</summary>
    public const float Delay = 0.6f;

    private readonly HashSet<Car> m_cued = [];

    /// <summary>Misses waiting for their popup: where the arrow left (viewport) and when.</summary>
    private readonly List<(Vector3 View, float Time)> m_pending = [];

    /// <summary>Popups shown since the level started.</summary>
    public int Shown { get; private set; }

    /// <summary>Makes the cue for a level, under the given parent.</summary>
    public static MissCue Create(Transform parent)
    {
        var obj = new SceneObject("MissCue");
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj.AddComponent<MissCue>();
    }

    protected override void OnLateFrame()
    {
        if (LevelManager.Instance is not { } level || Camera.Main is not { } camera)
        {
            return;
        }

        if (level.FinishConditionDone)
        {
            m_pending.Clear();
            return;
        }

        for (int i = m_pending.Count - 1; i >= 0; i--)
        {
            if (Time.ScaledTime - m_pending[i].Time >= Delay)
            {
                Show(camera, m_pending[i].View);
                m_pending.RemoveAt(i);
            }
        }

        foreach (Car car in level.Cars)
        {
            if (car.State is CarState.Idle or CarState.FollowPathForward)
            {
                // Back on its bow or flying again: a new flight may be cued again.
                m_cued.Remove(car);
                continue;
            }

            if (car.IsInFinish || m_cued.Contains(car))
            {
                continue;
            }

            Vector3 view = camera.WorldToViewportPoint(car.Transform.Position);
            if (view.X is >= 0f and <= 1f && view.Y >= 0f)
            {
                continue;
            }

            m_cued.Add(car);
            m_pending.Add((view, Time.ScaledTime));
        }
    }

    private void Show(Camera camera, Vector3 view)
    {
        if (Resources.GetTemplate(PopupTemplateId) is not { } template)
        {
            return;
        }

        var inside = new Vector3(Math.Clamp(view.X, EdgeInsetX, 1f - EdgeInsetX), Math.Clamp(view.Y, EdgeInsetY, 1f - EdgeInsetY), view.Z);
        Vector3 world = camera.ViewportToWorldPoint(inside);
        template.Instantiate(new Vector3(world.X, world.Y, 0f), Quaternion.Identity, Transform.Parent);
        Shown++;
    }
}
