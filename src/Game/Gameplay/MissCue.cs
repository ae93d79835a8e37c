using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Rendering;

namespace Assets.Scripts.Game;

/// <summary>
/// Tells the player when an arrow leaves the screen without a hit: a "Missed!" popup where it left, held inside the
/// view. An arrow that sticks in a wall or crashes already shows its own effect there; one that drops out of sight
/// (off its path, or knocked away) would otherwise be gone without a word. Once per arrow and flight.
/// </summary>
public sealed class MissCue : Component
{
    public const string PopupTemplateId = "templates/feedback/miss";

    /// <summary>How far inside the view edge the popup sits, as a fraction of the view.</summary>
    private const float EdgeInset = 0.12f;

    [NonSerialized]
    private readonly HashSet<Car> m_cued = [];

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
            Show(camera, view);
        }
    }

    private void Show(Camera camera, Vector3 view)
    {
        if (Resources.GetTemplate(PopupTemplateId) is not { } template)
        {
            return;
        }

        var inside = new Vector3(Math.Clamp(view.X, EdgeInset, 1f - EdgeInset), Math.Clamp(view.Y, EdgeInset, 1f - EdgeInset), view.Z);
        Vector3 world = camera.ViewportToWorldPoint(inside);
        template.Instantiate(new Vector3(world.X, world.Y, 0f), Quaternion.Identity, Transform.Parent);
        Shown++;
    }
}
