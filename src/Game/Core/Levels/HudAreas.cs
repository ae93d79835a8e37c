using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;

namespace Assets.Scripts.Game;

/// <summary>
/// Where the in-level HUD covers the screen, measured from the HUD template as the canvas lays it out on the
/// 1080×1920 reference screen (the top bar, the progress strip and buttons of its in-level layout, the big reset button
/// shown after a lost shot) and the ad banner's strip at the bottom. The reset button counts although the HUD shows it
/// only now and then: a player who lost a shot must still see, under it, what is left to hit.
/// </summary>
public static class HudAreas
{
    public const string HudTemplateId = "templates/ui/HUD";

    /// <summary>The HUD's big reset button, shown in the middle of the field after a lost shot.</summary>
    public const string ExtraResetPath = "ExtraReset";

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
            Add(ExtraResetPath, evenHidden: true);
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

            void Add(string path, bool evenHidden = false)
            {
                if (hud.Transform.Find(path)?.SceneObject is { RectTransform: { } rect } area && (evenHidden || area.ActiveSelf))
                {
                    areas.Add((path, canvas.ScreenRectOf(rect)));
                }
            }
        }

        areas.Add(("Banner", new ServiceOverlayLayout((int)ReferenceWidth, (int)ReferenceHeight).Banner(BannerPosition.BottomCenter)));
        return areas;
    }
}
