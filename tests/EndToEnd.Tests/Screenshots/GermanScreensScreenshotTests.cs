/*
 * Checks German in two ways: the characters of the localization tables against the window font's
 * codepoints, and the game played in a window. For the second, Rehearse plays a headless
 * GameSession in this process and records its taps, waits and screenshots in a ScreenshotPlan,
 * which WindowedRun then plays as a JSON script. The German texts are compared in the rehearsal;
 * the windowed run is judged by its exit code, its stored language and its pictures. The two runs
 * keep separate data folders under m_scratch, so each is a first start.
 */
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Raylib.Rendering;
using Fletch.Engine.Rendering;
using TesselHelpers;
using System.Text;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// The game on a German system: a window started with LANG=de_DE picks German at its first start, and its main
/// menu, settings and win screen are kept as screenshots (FLETCH_SCREENSHOTS, else "screenshots" next to the
/// tests). The font is loaded with every letter the four tables use.
/// </summary>
public sealed class GermanScreensScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        // The override is static state that Rehearse sets; left in place, it would carry over to
        // later tests in the same process.
        SystemLocale.Override = null;
        Log.Reset();
        m_scratch.Dispose();
    }

    [Fact]
    public void The_window_font_is_loaded_with_every_letter_of_the_tables()
    {
        var loaded = RaylibFontCache.Codepoints.ToHashSet();
        string content = Path.Combine(RepositoryFolders.Content, "data", "localization");
        // Reads the raw text, so keys and punctuation count too. Runes keep a surrogate pair
        // together as one codepoint, and control characters such as line breaks need no glyph.
        var missing = Directory.GetFiles(content, "*.json")
            .SelectMany(path => File.ReadAllText(path).EnumerateRunes().Where(rune => !Rune.IsControl(rune) && !loaded.Contains(rune.Value))
                .Select(rune => $"{Path.GetFileName(path)}: U+{rune.Value:X4} '{rune}'"))
            .Distinct()
            .ToList();

        Assert.True(missing.Count == 0, "not in the font's glyph set: " + string.Join(", ", missing));
        // A fixed list that holds whatever the tables contain; U+202F, the narrow no-break space,
        // is escaped because it looks like a plain space.
        Assert.All("äöüÄÖÜßéèàçñ¿¡«»\u202F".EnumerateRunes(), rune => Assert.Contains(rune.Value, loaded));
    }

    [WindowedFact]
    public void A_german_system_gets_a_german_main_menu_settings_and_win_screen()
    {
        string folder = ScreenshotFolder.For("german-screens");
        var plan = Rehearse();
        string script = m_scratch.WriteFile("german.json", plan.ToJson(folder));
        string data = Path.Combine(m_scratch.Directory, "window");

        // POSIX ranks LC_ALL and LC_MESSAGES above LANG, so both are named here with null rather
        // than leaving the machine's own values to decide the language.
        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", data, "--script", script],
            TimeSpan.FromMinutes(2),
            new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_ALL"] = null, ["LC_MESSAGES"] = null });

        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");
        // Read from the window's own data folder, so this proves the choice of the windowed run
        // and not that of the rehearsal.
        Assert.Equal("de", new PreferenceStore(Path.Combine(data, PreferenceStore.DefaultFileName)).GetString(LocalizationSystem.LanguagePreferenceKey));
        var images = ShotAssert.Shots(folder, plan.Shots, WindowWidth, WindowHeight, output.WriteLine);

        Assert.Equal(3, images.Count);
    }

    /// <summary>Plays the screens headless on the same German system and records the steps as a script.</summary>
    private ScreenshotPlan Rehearse()
    {
        // Must come before the GameSession is created, as the language is picked at the first
        // start.
        SystemLocale.Override = "de_DE.UTF-8";
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"));
        var plan = new ScreenshotPlan(session);

        plan.WaitSeconds(8);
        var consent = session.UI.GetUIElement("Wnd_PrivacyPolicy");
        Assert.True(consent is { SceneObject.ActiveInHierarchy: true }, "the consent window is up");
        Assert.Equal("Deine Privatsphäre", GameSession.TextAt(consent, "Header/Title"));
        plan.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));

        plan.WaitSeconds(1);
        var hud = session.Hud;
        Assert.True(hud.IsMenuOpen, "the main menu is up");
        Assert.Equal("ZUM SPIELEN TIPPEN", GameSession.TextAt(hud, "Menu/TapHint"));
        plan.Screenshot("main-menu");

        plan.Tap(GameSession.ButtonAt(hud, "Top/Settings"));
        plan.WaitSeconds(1);
        var settings = session.UI.GetUIElement("Wnd_Settings");
        Assert.True(settings is { SceneObject.ActiveInHierarchy: true }, "the settings are open");
        Assert.Equal(("Einstellungen", "Farbsymbole", "Deutsch"), (GameSession.TextAt(settings, "Header/Title"), GameSession.TextAt(settings, "Symbols/Label"), GameSession.TextAt(settings, "Language/Choice/Label")));
        plan.Screenshot("settings");
        plan.Tap(GameSession.ButtonAt(settings, "Close"));
        plan.WaitSeconds(0.6);
        Assert.False(settings.SceneObject.ActiveInHierarchy, "the settings closed");

        plan.Tap(GameSession.ButtonAt(hud, "TapToPlay"));
        plan.WaitSeconds(0.3);
        var level = session.Game.CurrentSceneTemplate!;
        var solution = level.GetComponent<LevelSolution>()!;
        var camera = Camera.Main!;
        // Each stroke is queued as a solution of its own with a pause behind it, so an arrow has
        // time to fly before the next stroke: three strokes take 4.5 seconds, plus the 1.5 after
        // the loop.
        foreach (var stroke in solution.m_strokes)
        {
            plan.Queue(input => LevelSolutionPlayer.QueueSolution(input, camera, level, new LevelSolution { m_strokes = [stroke] }, 1));
            plan.WaitSeconds(1.5);
        }

        plan.WaitSeconds(1.5);
        var win = session.UI.WinScreen as UIWinScreen;
        Assert.True(win is { SceneObject.ActiveInHierarchy: true }, "the win screen is up");
        // A reward window may lie over the win screen; it is declined so that the state, the
        // banner text and the picture are those of the win screen itself.
        if (win.CurrentOpenWindow is { SceneObject.ActiveInHierarchy: true } reward)
        {
            plan.Tap(GameSession.DecliningButton(reward));
            plan.WaitSeconds(0.7);
        }

        Assert.Equal(UIWinScreenState.Continue, win.State);
        Assert.Equal("LEVEL GESCHAFFT!", GameSession.TextAt(win, "Visuals/Banner"));
        plan.Screenshot("win-screen");
        return plan;
    }
}
