using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>Where UI elements are drawn on screen (pixels, origin bottom-left), for layout checks.</summary>
internal static class ScreenRects
{
    /// <summary>The element's rect on screen.</summary>
    public static Rect Of(Component element)
    {
        var rect = element.SceneObject.RectTransform ?? throw new InvalidOperationException($"'{element.SceneObject.Name}' is not a UI object");
        var canvas = element.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{element.SceneObject.Name}' is not on a canvas");
        return canvas.RootCanvas.ScreenRectOf(rect);
    }

    /// <summary>
    /// The box the letters of a centred label take on screen (its rect only bounds it), widened by its outline.
    /// </summary>
    public static Rect OfLetters(Text text)
    {
        Assert.True(text.Alignment == TextAnchor.MiddleCenter, $"'{text.SceneObject.Name}' is not centred");
        text.UpdateLayout();
        var box = Of(text);
        float width = text.Lines.Count == 0 ? 0f : text.Lines.Max(line => line.Width);
        float height = text.PreferredHeight * (box.Height / text.RectTransform.Rect.Height);
        float outline = text.OutlineWidth * (box.Height / text.RectTransform.Rect.Height);
        var centre = box.Center;
        return new Rect(centre.X - (width / 2f) - outline, centre.Y - (height / 2f) - outline, width + (2f * outline), height + (2f * outline));
    }

    /// <summary>"x,y w×h" in whole pixels.</summary>
    public static string Describe(Rect rect) => FormattableString.Invariant($"{rect.X:0},{rect.Y:0} {rect.Width:0}x{rect.Height:0}");
}
