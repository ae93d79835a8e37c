using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;

namespace Assets.Scripts.Game;

/// <summary>
/// Where the in-level HUD covers the screen, measured from the HUD template as the canvas lays it out on the
/// 1080×1920 reference screen (the top bar, the progress strip and buttons of its in-level layout) and the ad
/// banner's strip at the bottom. The reset button that appears in the middle after a crash is left out: it covers
/// the field only once play has stopped.
/// </summary>
public static class HudAreas
{
    public const string HudTemplateId = "templates/ui/HUD";

    public const float ReferenceWidth = 1080f;

    public const float ReferenceHeight = 1920f;

    /// <summary>The HUD's areas in reference screen pixels (origin bottom-left, y up), by the path of names in the HUD.</summary>
    /// <remarks>Needs a headless runtime with the reference screen size; the HUD is built under a scratch canvas and destroyed again.</remarks>
    public static IReadOnlyList<(string Name, Rect Area)> Measure()
    {
        var areas = new List<(string, Rect)>();
        if (Resources.GetTemplate(HudTemplateId) is { } template)
        {
            var canvasObject = new SceneObject("HudAreas", isRect: true);
            Canvas canvas = canvasObject.AddComponent<Canvas>();
            canvas.ReferenceResolution = new(ReferenceWidth, ReferenceHeight);
            SceneObject hud = template.Instantiate(canvasObject.Transform);
            canvas.UpdateLayout();
            Add("Top");
            if (hud.Transform.Find("InLevel") is { } inLevel)
            {
                for (int i = 0; i < inLevel.ChildCount; i++)
                {
                    Transform child = inLevel.GetChild(i);
                    if (child.SceneObject.ActiveSelf && child.SceneObject.RectTransform is { } rect)
                    {
                        areas.Add(("InLevel/" + child.SceneObject.Name, canvas.ScreenRectOf(rect)));
                    }
                }
            }

            EngineObject.DestroyImmediate(canvasObject);

            void Add(string path)
            {
                if (hud.Transform.Find(path)?.SceneObject is { ActiveSelf: true, RectTransform: { } rect })
                {
                    areas.Add((path, canvas.ScreenRectOf(rect)));
                }
            }
        }

        areas.Add(("Banner", new ServiceOverlayLayout((int)ReferenceWidth, (int)ReferenceHeight).Banner(BannerPosition.BottomCenter)));
        return areas;
    }
}
