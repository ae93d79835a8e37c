using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Tools.Editor;

/// <summary>
/// The document built as the game builds a level, in the editor's runtime: standing still for editing (its level
/// manager and drawing input switched off, time stopped) or running for play. Top-level object <c>i</c> of the
/// document is child <c>i</c> of the instance (bows and other things the level spawns come after them).
/// </summary>
internal sealed class LevelPreview
{
    private readonly int _objectCount;
    private readonly List<BoxCollider2D> _boxes = [];
    private readonly List<CircleCollider2D> _circles = [];

    private LevelPreview(SceneObject root, int objectCount)
    {
        Root = root;
        _objectCount = objectCount;
        Camera = root.GetComponentInChildren<Camera>(includeInactive: true);
    }

    public SceneObject Root { get; }

    /// <summary>The level's own camera, which draws the field.</summary>
    public Camera? Camera { get; }

    public static LevelPreview Build(LevelDocument document, bool playable)
    {
        var template = Template.FromJson(document.ToJson(), document.Id + ".json");
        var root = template.Instantiate();
        root.Name = LevelObjectJson.Name(document.Root);
        if (!playable)
        {
            // Standing still: no win or rope bookkeeping, no drawing; the bows still spawn where the archers stand.
            var managers = new List<LevelManager>();
            root.GetComponentsInChildren(managers, includeInactive: true);
            managers.ForEach(static manager => manager.Enabled = false);
            var inputs = new List<GameInputHandler>();
            root.GetComponentsInChildren(inputs, includeInactive: true);
            inputs.ForEach(static input => input.Enabled = false);

            // The game camera glides in from the side when the level changes (placed aside as the level is
            // created); a rebuilt preview must not: it shows the field where it is played.
            var cameras = new List<GameCamera>();
            root.GetComponentsInChildren(cameras, includeInactive: true);
            cameras.ForEach(static camera =>
            {
                camera.Transform.Position = camera.GameplayStartPosition;
                camera.Enabled = false;
            });
        }

        if (GameManager.Instance is { } game)
        {
            game.CurrentSceneTemplate = root;
        }

        return new LevelPreview(root, document.Objects.Count);
    }

    public void Destroy() => EngineObject.DestroyImmediate(Root);

    /// <summary>Shows the field in the given part of the screen (normalized rect).</summary>
    public void PlaceCamera(Rect viewport)
    {
        if (Camera is not null)
        {
            Camera.Rect = viewport;
        }
    }

    public SceneObject? ObjectAt(int index) =>
        index >= 0 && index < _objectCount && index < Root.Transform.ChildCount ? Root.Transform.GetChild(index).SceneObject : null;

    /// <summary>The live transforms that show object <paramref name="index"/>: the object and, for an archer, its bow.</summary>
    public IEnumerable<Transform> PartsOf(int index)
    {
        if (ObjectAt(index) is not { } obj)
        {
            yield break;
        }

        yield return obj.Transform;
        if (obj.GetComponent<Car>()?.CarResetter is { } bow)
        {
            yield return bow.Transform;
        }
    }

    /// <summary>The world box around what shows object <paramref name="index"/> (colliders and pictures), at least 0.4 units wide.</summary>
    public Rect? Bounds(int index)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var any = false;
        foreach (var part in PartsOf(index))
        {
            foreach (var transform in Walk(part))
            {
                if (!transform.SceneObject.ActiveInHierarchy)
                {
                    continue;
                }

                transform.SceneObject.GetComponents(_boxes);
                foreach (var box in _boxes)
                {
                    var half = box.Size * 0.5f;
                    Include(transform, box.Offset + new Vector2(-half.X, -half.Y), ref min, ref max);
                    Include(transform, box.Offset + new Vector2(half.X, -half.Y), ref min, ref max);
                    Include(transform, box.Offset + new Vector2(half.X, half.Y), ref min, ref max);
                    Include(transform, box.Offset + new Vector2(-half.X, half.Y), ref min, ref max);
                    any = true;
                }

                transform.SceneObject.GetComponents(_circles);
                foreach (var circle in _circles)
                {
                    var centre = transform.TransformPoint(new Vector3(circle.Offset, 0f));
                    var scale = transform.LossyScale;
                    var radius = circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
                    min = Vector2.Min(min, new Vector2(centre.X - radius, centre.Y - radius));
                    max = Vector2.Max(max, new Vector2(centre.X + radius, centre.Y + radius));
                    any = true;
                }

                if (transform.SceneObject.GetComponent<SpriteRenderer>() is { Sprite: { } sprite })
                {
                    var size = sprite.Size;
                    var low = -sprite.Pivot * size;
                    var high = (Vector2.One - sprite.Pivot) * size;
                    Include(transform, low, ref min, ref max);
                    Include(transform, new Vector2(high.X, low.Y), ref min, ref max);
                    Include(transform, high, ref min, ref max);
                    Include(transform, new Vector2(low.X, high.Y), ref min, ref max);
                    any = true;
                }
            }
        }

        if (!any)
        {
            if (ObjectAt(index) is not { } obj)
            {
                return null;
            }

            var p = obj.Transform.Position;
            min = max = new Vector2(p.X, p.Y);
        }

        var centreOf = (min + max) * 0.5f;
        var extent = Vector2.Max(max - min, new Vector2(0.4f));
        return new Rect(centreOf.X - (extent.X * 0.5f), centreOf.Y - (extent.Y * 0.5f), extent.X, extent.Y);
    }

    private static void Include(Transform transform, Vector2 local, ref Vector2 min, ref Vector2 max)
    {
        var world = transform.TransformPoint(new Vector3(local, 0f));
        min = Vector2.Min(min, new Vector2(world.X, world.Y));
        max = Vector2.Max(max, new Vector2(world.X, world.Y));
    }

    private static IEnumerable<Transform> Walk(Transform transform)
    {
        yield return transform;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            foreach (var inner in Walk(transform.GetChild(i)))
            {
                yield return inner;
            }
        }
    }
}
