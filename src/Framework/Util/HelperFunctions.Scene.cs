using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

public static partial class HelperFunctions
{
    /// <summary>Activates or deactivates <paramref name="obj"/> and every object below it.</summary>
    public static void SetActiveRecursivelyExt(SceneObject obj, bool state)
    {
        obj.SetActive(state);
        Transform transform = obj.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SetActiveRecursivelyExt(transform.GetChild(i).SceneObject, state);
        }
    }

    /// <summary>
    /// Every object below <paramref name="root"/> (not the root itself) whose tag is <paramref name="tag"/>,
    /// depth-first with parents before their children; inactive ones only with <paramref name="findDisabled"/>.
    /// The search descends into inactive objects as well.
    /// </summary>
    public static List<SceneObject> FindGameObjectsWithTagWithinChildren(SceneObject root, string tag, bool findDisabled)
    {
        var results = new List<SceneObject>();
        FindGameObjectsWithTagWithinChildren(root, tag, findDisabled, results);
        return results;
    }

    /// <summary>Like the overload above, appending to <paramref name="results"/> instead of a new list.</summary>
    public static void FindGameObjectsWithTagWithinChildren(SceneObject root, string tag, bool findDisabled, List<SceneObject> results)
    {
        Transform transform = root.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            SceneObject child = transform.GetChild(i).SceneObject;
            if (child.CompareTag(tag) && (findDisabled || child.ActiveInHierarchy))
            {
                results.Add(child);
            }

            FindGameObjectsWithTagWithinChildren(child, tag, findDisabled, results);
        }
    }

    /// <summary>
    /// The screen rectangle of a UI element with y measured from the top of the screen: the element's world
    /// position minus its pivot share of the size, the size scaled by the element's overall scale.
    /// </summary>
    public static Rect GetRect(RectTransform transform)
    {
        Vector3 position = transform.Position;
        Vector3 scale = transform.LossyScale;
        Vector2 size = transform.Rect.Size;
        float width = size.X * scale.X;
        float height = size.Y * scale.Y;
        float screenHeight = EngineRuntime.Current.ScreenHeight;
        return new Rect(
            position.X - (width * transform.Pivot.X),
            screenHeight - position.Y - (height * (1f - transform.Pivot.Y)),
            width,
            height);
    }

    /// <summary>
    /// Whether a screen point lies inside a UI element of an overlay canvas, whose world space is the screen's
    /// pixel space, so no camera is involved.
    /// </summary>
    public static bool IsScreenPositionInRectangleBounds(Vector2 screenPos, RectTransform rectTransform) =>
        rectTransform.ContainsWorldPoint(new Vector3(screenPos, 0f));
}
