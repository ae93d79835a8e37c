/*
 * Walks the HUD template two levels deep and turns its rect transforms into named rectangles.
 * Measure places the template's root in the reference screen, then each active child in the root,
 * and the parts of "InLevel" in that child's area, so a parent must be placed before what it
 * holds. Place does the anchor arithmetic and Read supplies defaults for missing vectors. The
 * banner comes last and does not depend on the template: without a HUD, it is the one zone
 * returned.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Fletch.Engine;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;

namespace Fletch.Tools.Editor;

/// <summary>
/// Measures where the in-level HUD sits, from the HUD template's rect transforms (the top bar, every element of
/// its in-level layout, the reset button that appears after a crash) and the ad banner strip at the bottom, on the
/// 1080×1920 reference screen the canvas is laid out for.
/// </summary>
internal static class HudZones
{
    public const string HudTemplate = "templates/ui/HUD";

    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    public static IReadOnlyList<HudZone> Measure(ContentTemplates templates)
    {
        var zones = new List<HudZone>();
        var screen = new Rect(0, 0, ReferenceWidth, ReferenceHeight);
        if (templates.Get(HudTemplate) is { } hud)
        {
            var root = Place(hud, screen, templates);
            foreach (var child in LevelObjectJson.ChildObjects(hud))
            {
                var name = LevelObjectJson.Name(child);
                if (!IsActive(child))
                {
                    continue;
                }

                var area = Place(child, root, templates);
                // "InLevel" is a container: its active parts become zones, but its own area serves
                // just as their parent rect.
                if (name == "InLevel")
                {
                    foreach (var part in LevelObjectJson.ChildObjects(child).Where(IsActive))
                    {
                        zones.Add(new HudZone(LevelObjectJson.Name(part), Place(part, area, templates)));
                    }
                }
                else if (name is "Top" or "ExtraReset")
                {
                    zones.Add(new HudZone(name, area));
                }
            }
        }

        var banner = new ServiceOverlayLayout((int)ReferenceWidth, (int)ReferenceHeight).Banner(BannerPosition.BottomCenter);
        zones.Add(new HudZone("Banner", banner));
        return zones;
    }

    /// <summary>
    /// A missing or non-boolean "active" counts as active.
    /// </summary>
    private static bool IsActive(JsonObject obj) => LevelObjectJson.ReadBool(obj["active"], fallback: true);

    /// <summary>The object's rect inside its parent's rect, as the canvas lays it out.</summary>
    private static Rect Place(JsonObject obj, Rect parent, ContentTemplates templates)
    {
        var rect = obj["rectTransform"] as JsonObject;
        // An object's own rectTransform replaces the template's as a whole; keys are not merged
        // between them.
        if (rect is null && LevelObjectJson.TemplateId(obj) is { } id && templates.Get(id) is { } template)
        {
            rect = template["rectTransform"] as JsonObject;
        }

        // A stretched rect fills its parent, so any anchors or offsets written beside the flag are
        // ignored.
        if (rect is null || LevelObjectJson.ReadBool(rect["stretch"]))
        {
            return parent;
        }

        var anchorMin = Read(rect["anchorMin"], new Vector2(0.5f));
        var anchorMax = Read(rect["anchorMax"], new Vector2(0.5f));
        var pivot = Read(rect["pivot"], new Vector2(0.5f));
        var position = Read(rect["anchoredPosition"], Vector2.Zero);
        var size = Read(rect["sizeDelta"], new Vector2(100f));
        var min = new Vector2(parent.X + (parent.Width * anchorMin.X), parent.Y + (parent.Height * anchorMin.Y));
        var max = new Vector2(parent.X + (parent.Width * anchorMax.X), parent.Y + (parent.Height * anchorMax.Y));
        // sizeDelta adds to the anchor span: anchors 0 to 1 across 1080 with -40 give 1040, while
        // equal anchors leave sizeDelta as the full size.
        var width = max.X - min.X + size.X;
        var height = max.Y - min.Y + size.Y;
        var anchorPoint = min + ((max - min) * pivot);
        var pivotAt = anchorPoint + position;
        // Steps back from the pivot to the bottom-left corner: in a 1920-high parent at y 0,
        // anchors and pivot at y 1, position -20 and height 100 put the pivot at 1900 and the
        // rect's y at 1800.
        return new Rect(pivotAt.X - (width * pivot.X), pivotAt.Y - (height * pivot.Y), width, height);
    }

    /// <summary>
    /// An array shorter than two gives the whole fallback; a non-numeric element falls back for its
    /// own axis alone.
    /// </summary>
    private static Vector2 Read(JsonNode? node, Vector2 fallback) => node is JsonArray { Count: >= 2 } array
        ? new Vector2(LevelObjectJson.ReadFloat(array[0], fallback.X), LevelObjectJson.ReadFloat(array[1], fallback.Y))
        : fallback;
}
