using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Localization;

/// <summary>
/// Every screen of the booted shipped game in every language: the main menu, each window (and each page of the
/// consent window), the level's HUD, the pause overlay, the save notice and the in-level feedback texts. Each text a
/// player sees must come from a table key (no literal, nothing written around its key), the key must have a text in
/// that language, and the text must fit its rectangle.
/// </summary>
public sealed class ScreenTextsTests
{
    public static TheoryData<string, LocalizationLanguage> Locales => new()
    {
        { "en_GB.UTF-8", LocalizationLanguage.English },
        { "de_DE.UTF-8", LocalizationLanguage.German },
        { "fr_CA.UTF-8", LocalizationLanguage.French },
        { "es_ES@euro", LocalizationLanguage.Spanish },
    };

    [Theory]
    [MemberData(nameof(Locales))]
    public void Every_screen_shows_fitting_texts_from_the_tables_in_the_language_of_the_first_start(string locale, LocalizationLanguage language)
    {
        using var game = new GameBootHarness(systemLocale: locale);
        Assert.Equal(language, LocalizationSystem.Language);
        var checker = new ScreenTextChecker(language);

        checker.Check("main menu");
        foreach (string id in WindowTemplates())
        {
            UIElement window = game.UI.ActivateUniqueUIElement(Resources.GetTemplate(id)!, UILifeTime.Permanent, false, 0)
                ?? throw new InvalidOperationException($"{id} did not open");
            game.Frames(60);
            checker.Check(window.SceneObject.Name, window.SceneObject);
            game.UI.RemoveUIElement(window);
            game.Frames(30);
        }

        // The settings' palette choice shows its other option too.
        game.Tap(game.Hud.m_buttonSettings!);
        game.Frames(30);
        UIElement settings = game.UI.GetUIElement("Wnd_Settings")!;
        game.Tap(settings.Transform.Find("Palette/Choice")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(LocalizationSystem.GetString("palette_colour_blind"), settings.Transform.Find("Palette/Choice/Label")!.SceneObject.GetComponent<Text>()!.Value);
        checker.Check("settings with the colour-blind palette", settings.SceneObject);
        game.Tap(settings.Transform.Find("Palette/Choice")!.SceneObject.GetComponent<Button>()!);
        game.UI.RemoveUIElement(settings);
        game.Frames(30);

        foreach (PrivacyPolicyState state in new[] { PrivacyPolicyState.Welcome, PrivacyPolicyState.HowWeUseYourData, PrivacyPolicyState.DataSettingsManager, PrivacyPolicyState.DataSettingsWarning })
        {
            UIElement consent = game.UI.ShowPrivacyPolicy(true, state) ?? throw new InvalidOperationException("no consent window");
            game.Frames(60);
            checker.Check($"consent window ({state})", consent.SceneObject);
            game.UI.RemoveUIElement(consent);
            game.Frames(30);
        }

        SceneObject notice = game.Game.m_saveFailedNoticeTemplate!.Instantiate(game.UI.SceneObject.Transform);
        game.Frames(2);
        checker.Check("save notice", notice);
        EngineObject.DestroyImmediate(notice);

        game.Runtime.NotifyPause(true);
        game.Frames(2);
        checker.Check("pause overlay");
        game.Runtime.NotifyPause(false);

        game.PressKey(Fletch.Engine.Input.Key.Space);
        game.Frames(30);
        Assert.False(game.Hud.IsMenuOpen);
        checker.Check("level");

        // The ink bar shows only while a path is drawn.
        SceneObject ink = game.Hud.Transform.Find("DrawLimit")!.SceneObject;
        ink.SetActive(true);
        checker.Check("level while drawing", ink);

        foreach (string id in FeedbackTemplates())
        {
            SceneObject popup = Resources.GetTemplate(id)!.Instantiate();
            game.Frames(1);
            checker.CheckWorldTexts(id, popup);
            EngineObject.DestroyImmediate(popup);
        }

        Assert.True(checker.Problems.Count == 0, $"{language}:\n" + string.Join('\n', checker.Problems.Distinct()));
        Assert.True(checker.CheckedTexts > 150, $"only {checker.CheckedTexts} texts were checked");
    }

    /// <summary>The shipped windows: every "Wnd_" template of the game's UI.</summary>
    private static IEnumerable<string> WindowTemplates() =>
        Directory.GetFiles(Path.Combine(RepositoryFolders.Content, "templates", "ui"), "Wnd_*.json")
            .Select(path => "templates/ui/" + Path.GetFileNameWithoutExtension(path))
            .Order(StringComparer.Ordinal);

    private static IEnumerable<string> FeedbackTemplates() =>
        Directory.GetFiles(Path.Combine(RepositoryFolders.Content, "templates", "feedback"), "*.json")
            .Select(path => "templates/feedback/" + Path.GetFileNameWithoutExtension(path))
            .Order(StringComparer.Ordinal);
}
