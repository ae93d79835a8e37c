/*
 * Collects text problems from UI canvases and world-space objects without failing itself, so a
 * test can go through many screens and report everything at the end. Check tests the key of each
 * text it finds, hidden ones included, and passes the visible ones on to CheckShown, which
 * compares the content with the key's text and measures the layout. CheckWorldTexts compares keys
 * and content but does not measure. Problems and CheckedTexts add up over all calls on the same
 * instance.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Localization;

/// <summary>
/// Looks at the texts on screen as the player sees them and collects what is wrong: a visible text that is not
/// made from a table key, a key without a text in the language, a text wider or taller than its rectangle (after
/// best fit had its say) or a label reaching out of its window.
/// </summary>
internal sealed class ScreenTextChecker(LocalizationLanguage language)
{
    /// <summary>Layout rounding: a pixel either way is not an overflow.</summary>
    private const float Tolerance = 1f;

    /// <summary>
    /// Grows with every call and may hold the same entry more than once when a text is seen on
    /// several screens.
    /// </summary>
    public List<string> Problems { get; } = [];

    /// <summary>
    /// Lets the caller tell a clean result from a run that found hardly any text to look at.
    /// </summary>
    public int CheckedTexts { get; private set; }

    /// <summary>Checks every visible text of the scene (or of <paramref name="under"/> only).</summary>
    public void Check(string screen, SceneObject? under = null)
    {
        var texts = new List<Text>();
        // Without a given object, the roots of both the active and the persistent scene are
        // searched.
        foreach (SceneObject root in under is null ? Roots() : [under])
        {
            var found = new List<Text>();
            root.GetComponentsInChildren(found, includeInactive: true);
            texts.AddRange(found);
        }

        foreach (Text text in texts)
        {
            // Comes before the visibility test, so a missing translation is found even on a text
            // that is hidden at the moment.
            CheckKey(screen, text.SceneObject, text.GetComponent<LocalizedText>());
            // Empty or fully transparent texts are nothing a player sees, so neither their content
            // nor their size is checked.
            if (text.SceneObject.ActiveInHierarchy && text.Enabled && text.Value.Length > 0 && text.Color.A > 0f)
            {
                CheckShown(screen, text);
            }
        }
    }

    /// <summary>Checks the world-space texts (popups over the level) under <paramref name="root"/>.</summary>
    public void CheckWorldTexts(string screen, SceneObject root)
    {
        var texts = new List<TextRenderer>();
        root.GetComponentsInChildren(texts, includeInactive: true);
        foreach (TextRenderer text in texts)
        {
            // World texts count whether or not they are visible. An empty one is a problem here,
            // whereas Check passes over an empty UI text.
            CheckedTexts++;
            LocalizedText? localized = text.GetComponent<LocalizedText>();
            CheckKey(screen, text.SceneObject, localized);
            if (localized is null)
            {
                Problems.Add($"{screen}: '{PathOf(text.SceneObject)}' shows the literal \"{text.Text}\"");
            }
            else if (text.Text.Length == 0 || text.Text != localized.Compose())
            {
                Problems.Add($"{screen}: '{PathOf(text.SceneObject)}' shows \"{text.Text}\" instead of its key's text");
            }
        }
    }

    private static IEnumerable<SceneObject> Roots()
    {
        var scenes = EngineRuntime.Current.Scenes;
        return scenes.ActiveScene.RootObjects.Concat(scenes.Persistent.RootObjects).ToList();
    }

    private void CheckKey(string screen, SceneObject owner, LocalizedText? localized)
    {
        // A text with no LocalizedText or with an empty key is skipped here. The lookup names the
        // language given to the constructor instead of using whichever is current.
        if (localized is { Key.Length: > 0 } && !LocalizationSystem.FindLocalizedString(language, localized.Key, out _))
        {
            Problems.Add($"{screen}: key '{localized.Key}' of '{PathOf(owner)}' has no {language} text");
        }
    }

    private void CheckShown(string screen, Text text)
    {
        CheckedTexts++;
        string where = $"{screen}: '{PathOf(text.SceneObject)}'";
        if (text.GetComponent<LocalizedText>() is not { } localized)
        {
            // A text with no LocalizedText beside it was written as a literal. One that has it
            // must match Compose exactly, so anything added around the key's text is reported too.
            Problems.Add($"{where} shows the literal \"{text.Value}\"");
        }
        else if (text.Value != localized.Compose())
        {
            Problems.Add($"{where} shows \"{text.Value}\", not its key's text \"{localized.Compose()}\"");
        }

        // Without a canvas or a rectangle there is nothing to measure against, and the height must
        // be above 0 because it is the divisor of the scale below.
        if (text.Canvas?.RootCanvas is not { } canvas || text.RectTransform is not { } rect || rect.Rect.Height <= 0f)
        {
            return;
        }

        // Has to come first, so that the lines and the applied font size read below belong to the
        // current text.
        text.UpdateLayout();
        Rect box = canvas.ScreenRectOf(rect);
        // Screen pixels per canvas unit: a rectangle 30 units high that covers 60 pixels gives 2.
        float scale = box.Height / rect.Rect.Height;
        float width = text.Lines.Count == 0 ? 0f : text.Lines.Max(line => line.Width);
        // The first line takes one font size and each further line adds the size times the line
        // spacing. Three lines at size 20, scale 2 and spacing 1.2 need 40 * (1 + 2 * 1.2) = 136
        // pixels.
        float height = text.Lines.Count == 0 ? 0f : text.AppliedFontSize * scale * (1f + ((text.Lines.Count - 1) * text.LineSpacing));
        if (width > box.Width + Tolerance || height > box.Height + Tolerance)
        {
            Problems.Add($"{where} \"{text.Value}\" needs {width:0}x{height:0} px at size {text.AppliedFontSize} in {box.Width:0}x{box.Height:0}");
        }

        // Texts outside a UIWindow, such as those of the HUD, have no frame to stay inside and end
        // here.
        if (text.SceneObject.GetComponentInParent<UIWindow>() is { } window && window.SceneObject.RectTransform is { } windowRect)
        {
            Rect frame = canvas.ScreenRectOf(windowRect);
            Vector2 min = new(box.X, box.Y);
            Vector2 max = new(box.X + box.Width, box.Y + box.Height);
            // Compares the text's whole rectangle, not the drawn letters, with the window's. Both
            // are in screen pixels of the same canvas, and each side may stick out by the
            // tolerance.
            if (min.X < frame.X - Tolerance || min.Y < frame.Y - Tolerance || max.X > frame.X + frame.Width + Tolerance || max.Y > frame.Y + frame.Height + Tolerance)
            {
                Problems.Add($"{where} reaches out of its window {window.SceneObject.Name}");
            }
        }
    }

    private static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        // Climbs from the object to its root, so the names arrive leaf first and are reversed
        // afterwards to read like "Root/Panel/Label".
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.SceneObject.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
