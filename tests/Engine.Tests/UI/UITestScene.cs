/*
 * Creates canvases, child rects and graphics for UI tests, turning centres in screen pixels into
 * positions relative to the parent. AddGraphic goes through MakeRect, which reads the parent's
 * position and size, so MakeCanvas updates its layout before handing the canvas out.
 */
using System.Numerics;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

/// <summary>Builds canvases on a 1080×1920 screen, where canvas units equal screen pixels.</summary>
internal static class UITestScene
{
    public static Canvas MakeCanvas(int sortingOrder = 0)
    {
        var obj = new SceneObject("canvas", isRect: true);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.UpdateLayout();
        return canvas;
    }

    /// <summary>A child rect centred at <paramref name="center"/> (screen pixels) of the given size.</summary>
    public static SceneObject MakeRect(Transform parent, string name, Vector2 center, Vector2 size)
    {
        var obj = new SceneObject(name, isRect: true);
        obj.Transform.SetParent(parent, false);
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        // The parent must itself be a rect; a plain transform fails this cast.
        var parentRect = (RectTransform)parent;
        var parentMin = new Vector2(parentRect.Position.X, parentRect.Position.Y) + parentRect.Rect.Min;
        // Both anchors sit at the parent's minimum corner, so the offset is counted from there:
        // with that corner at (140, 560), centre (540, 960) gives (400, 400).
        rect.AnchoredPosition = center - parentMin;
        return obj;
    }

    public static T AddGraphic<T>(Transform parent, string name, Vector2 center, Vector2 size)
        where T : Graphic, new()
    {
        return MakeRect(parent, name, center, size).AddComponent<T>();
    }
}
