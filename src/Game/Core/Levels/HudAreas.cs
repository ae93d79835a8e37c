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

    /// <summary>The privacy badge's window, shown over the main menu while a consent is missing.</summary>
    public const string PrivacyBadgeTemplateId = "templates/ui/Wnd_PrivacyPolicyBanner";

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

    /// <summary>
    /// Where the main menu covers the first sub-level of a top level, which waits behind it: the letters of the logo,
    /// tagline and "TAP TO PLAY" (in the current language, widened by their outlines), the calendar, the three buttons
    /// and the privacy badge shown while a consent is missing. The top bar and the banner are in <see cref="Measure"/>.
    /// </summary>
    /// <remarks>Needs a headless runtime with the reference screen size, as <see cref="Measure"/>.</remarks>
    public static IReadOnlyList<(string Name, Rect Area, bool IsText)> MeasureMainMenu()
    {
        var areas = new List<(string, Rect, bool)>();
        var canvasObject = new SceneObject("MenuAreas", isRect: true);
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new(ReferenceWidth, ReferenceHeight);
        if (Resources.GetTemplate(HudTemplateId) is { } template)
        {
            SceneObject hud = template.Instantiate(canvasObject.Transform);
            canvas.UpdateLayout();
            foreach (string path in (string[])["Menu/Logo", "Menu/Tagline", "Menu/TapHint"])
            {
                if (hud.Transform.Find(path)?.SceneObject.GetComponent<Text>() is { } text)
                {
                    areas.Add((path, LettersOf(canvas, text), true));
                }
            }

            foreach (string path in (string[])["Menu/Calendar", "Menu/Buttons/Skins", "Menu/Buttons/Levels", "Menu/Buttons/Sound"])
            {
                if (hud.Transform.Find(path)?.SceneObject is { RectTransform: { } rect })
                {
                    areas.Add((path, canvas.ScreenRectOf(rect), false));
                }
            }
        }

        if (Resources.GetTemplate(PrivacyBadgeTemplateId) is { } badgeTemplate
            && badgeTemplate.Instantiate(canvasObject.Transform).Transform.Find("Banner")?.SceneObject is { RectTransform: { } badge })
        {
            canvas.UpdateLayout();
            areas.Add(("PrivacyBadge", canvas.ScreenRectOf(badge), false));
        }

        EngineObject.DestroyImmediate(canvasObject);
        return areas;
    }

    /// <summary>The box the letters of a centred label take (its rect only bounds it), widened by its outline.</summary>
    private static Rect LettersOf(Canvas canvas, Text text)
    {
        text.UpdateLayout();
        Rect box = canvas.ScreenRectOf(text.RectTransform);
        float scale = box.Height / text.RectTransform.Rect.Height;
        float width = (text.Lines.Count == 0 ? 0f : text.Lines.Max(static line => line.Width)) * scale;
        float height = text.PreferredHeight * scale;
        float outline = text.OutlineWidth * scale;
        var centre = box.Center;
        return new Rect(centre.X - (width / 2f) - outline, centre.Y - (height / 2f) - outline, width + (2f * outline), height + (2f * outline));
    }
}
