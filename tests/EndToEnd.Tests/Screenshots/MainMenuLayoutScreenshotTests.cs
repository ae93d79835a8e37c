/*
 * Rehearses a first start once without a window, checks the menu's layout there, and replays the
 * recorded steps in one window per entry of s_windows. Rehearse does the geometry: the elements'
 * boxes against the screen, against each other and, for three texts, against the level's ground
 * blocks. It hands back the plan with the boxes of the logo and the tap hint, which the windowed
 * part uses to look for those texts in each picture. Nothing is replayed unless the layout checks
 * pass.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Services.Ads;
using Fletch.Services.Presentation;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// The main menu a new player meets, with the privacy banner of a consent not fully given and the ad banner: no
/// element covers another or leaves the screen, the texts read over the sky, in a window of the default portrait
/// shape and in very wide and very narrow windows (the game's screen keeps its shape, letterboxed).
/// </summary>
public sealed class MainMenuLayoutScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private static readonly (int Width, int Height)[] s_windows = [(540, 960), (720, 400), (360, 1200)];

    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_main_menu_lays_out_without_overlaps_and_reads_in_every_window_shape()
    {
        // The two boxes are measured once, on the rehearsal's screen, and serve all window shapes
        // because the game's screen keeps its proportions inside the letterbox.
        var (plan, logo, tapHint) = Rehearse();
        string folder = ScreenshotFolder.For("main-menu");
        foreach (var (width, height) in s_windows)
        {
            // The picture has the same name in each run, so every window size needs its own
            // folder, and its own script because the folder is written into it.
            string shots = Path.Combine(folder, $"{width}x{height}");
            Directory.CreateDirectory(shots);
            string script = m_scratch.WriteFile($"menu-{width}x{height}.json", plan.ToJson(shots));
            // A separate data folder makes each run a first start; with stored consent the window
            // would not show the screens that the recorded taps expect.
            var (code, log) = WindowedRun.Run(
                ["--scene", "game", "--window", $"{width}x{height}", "--data-dir", Path.Combine(m_scratch.Directory, $"window-{width}x{height}"), "--script", script],
                TimeSpan.FromMinutes(2));
            Assert.True(code == ExitCodes.Success, $"the windowed run at {width}x{height} failed ({code}):\n{log}");

            string path = Path.Combine(shots, "main-menu.png");
            var image = PngImage.Read(path);
            Assert.Equal((width, height), (image.Width, image.Height));
            string name = $"main menu at {width}x{height}";
            ShotAssert.NotBlank(name, image);
            ShotAssert.BarsAroundTheScreen(name, image);
            ShotAssert.OutlinedTextShows(name, image, "the logo", logo);
            ShotAssert.OutlinedTextShows(name, image, "TAP TO PLAY", tapHint);
            output.WriteLine($"{path}: {image.ColourCounts().Count} colours");
        }
    }

    /// <summary>
    /// Plays the first start headless up to the main menu with the privacy banner (analytics and ads both left
    /// off in the data settings), checks the menu's layout there and returns the script with the screenshot and
    /// the boxes of the two outlined texts.
    /// </summary>
    private (ScreenshotPlan Plan, Rect Logo, Rect TapHint) Rehearse()
    {
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"));
        var plan = new ScreenshotPlan(session);
        plan.WaitSeconds(8);
        var consent = session.UI.GetUIElement("Wnd_PrivacyPolicy");
        Assert.True(consent is { SceneObject.ActiveInHierarchy: true }, "the consent window is up");
        plan.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/Manage"));
        plan.WaitSeconds(0.5);
        foreach (var consentSwitch in new[] { "Analytics", "Advertising" })
        {
            var toggle = consent.Transform.Find($"Pages/DataSettingsManager/{consentSwitch}/Switch")?.SceneObject.GetComponentInChildren<Toggle>()
                ?? throw new InvalidOperationException($"no {consentSwitch} switch");
            // Taps only a switch that is on, since a tap on one already off would turn it on; both
            // end up off whatever their defaults.
            if (toggle.IsOn)
            {
                plan.Tap(toggle);
            }
        }

        plan.Tap(GameSession.ButtonAt(consent, "Pages/DataSettingsManager/Accept"));
        plan.WaitSeconds(0.5);
        // Accepting with consents missing may bring up a warning page that keeps the window open.
        // The decision falls here, during the rehearsal; the script only replays the taps that
        // resulted.
        if (consent.SceneObject.ActiveInHierarchy)
        {
            plan.Tap(GameSession.ButtonAt(consent, "Pages/DataSettingsWarning/Close"));
        }

        plan.WaitSeconds(1.5);
        var hud = session.Hud;
        Assert.True(hud.IsMenuOpen && session.UI.IsPrivacyPolicyDone, "the main menu is up");
        var privacy = session.UI.GetUIElement("Wnd_PrivacyPolicyBanner")?.Transform.Find("Banner");
        // The state under test needs both banners visible, as their boxes take part in the overlap
        // check below.
        Assert.True(privacy is { SceneObject.ActiveInHierarchy: true }, "the privacy banner shows while a consent is missing");
        Assert.True(session.Hub.Ads.Banners.Any(banner => banner.IsVisible), "the ad banner shows");

        // These helpers throw with the path when an object or its component is missing, so a
        // changed hierarchy fails by name instead of with a null reference.
        Text Label(string path) => hud.Transform.Find(path)?.SceneObject.GetComponent<Text>() ?? throw new InvalidOperationException($"no label {path}");
        Component Element(string path) => (Component?)hud.Transform.Find(path)?.SceneObject.GetComponent<Graphic>() ?? throw new InvalidOperationException($"no element {path}");

        var logo = ScreenRects.OfLetters(Label("Menu/Logo"));
        var tapHint = ScreenRects.OfLetters(Label("Menu/TapHint"));
        // The ad banner's box comes from the service overlay's layout for this screen size, not
        // from an object under the HUD.
        var layout = new ServiceOverlayLayout(session.Runtime.ScreenWidth, session.Runtime.ScreenHeight);
        var elements = new List<(string Name, Rect Rect)>
        {
            ("settings", ScreenRects.Of(Element("Top/Settings"))),
            ("level number", ScreenRects.OfLetters(Label("Top/Level"))),
            ("coin counter", ScreenRects.Of(hud.Transform.Find("Top/Coins")!.SceneObject.RectTransform!.SceneObject.GetComponentInChildren<Graphic>()!)),
            ("logo", logo),
            ("tagline", ScreenRects.OfLetters(Label("Menu/Tagline"))),
            ("tap to play", tapHint),
            ("daily reward calendar", ScreenRects.Of(Element("Menu/Calendar"))),
            ("skin shop button", ScreenRects.Of(Element("Menu/Buttons/Skins"))),
            ("level selection button", ScreenRects.Of(Element("Menu/Buttons/Levels"))),
            ("sound button", ScreenRects.Of(Element("Menu/Buttons/Sound"))),
            ("privacy banner", ScreenRects.Of(privacy.SceneObject.GetComponent<Graphic>()!)),
            ("ad banner", layout.Banner(BannerPosition.BottomCenter)),
        };

        var screen = new Rect(0, 0, session.Runtime.ScreenWidth, session.Runtime.ScreenHeight);
        foreach (var (name, rect) in elements)
        {
            // Touching the screen's border is allowed, but a width of 1 or less fails, so a
            // collapsed or empty element cannot pass as being on the screen.
            Assert.True(rect.Width > 1 && rect.X >= 0 && rect.Y >= 0 && rect.XMax <= screen.XMax && rect.YMax <= screen.YMax, $"the {name} ({ScreenRects.Describe(rect)}) is not whole on the screen");
        }

        // Starting j at i + 1 compares each pair once and no element with itself: 12 elements make
        // 66 pairs.
        for (var i = 0; i < elements.Count; i++)
        {
            for (var j = i + 1; j < elements.Count; j++)
            {
                Assert.False(elements[i].Rect.Overlaps(elements[j].Rect), $"the {elements[i].Name} ({ScreenRects.Describe(elements[i].Rect)}) overlaps the {elements[j].Name} ({ScreenRects.Describe(elements[j].Rect)})");
            }
        }

        // The level waits behind the menu: the texts keep off its ground blocks.
        var camera = Camera.Main!;
        var colliders = new List<Collider2D>();
        session.Game.CurrentSceneTemplate!.GetComponentsInChildren(colliders);
        foreach (var ground in colliders.Where(collider => collider.SceneObject.Tag == "Ground"))
        {
            // The block's bounds are in world units; two opposite corners are projected through
            // the camera to get a box comparable with those of the texts.
            var bounds = ground.Bounds;
            var min = camera.WorldToScreenPoint(new Vector3(bounds.X, bounds.Y, 0));
            var max = camera.WorldToScreenPoint(new Vector3(bounds.XMax, bounds.YMax, 0));
            var onScreen = Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
            // The filter goes by the names given in the list above, so renaming one of these
            // entries there must be followed here or it drops out of the check. Buttons and
            // banners may lie over the ground.
            foreach (var (name, rect) in elements.Where(element => element.Name is "logo" or "tagline" or "tap to play"))
            {
                Assert.False(rect.Overlaps(onScreen), $"the {name} ({ScreenRects.Describe(rect)}) lies over the ground block '{ground.SceneObject.Name}' ({ScreenRects.Describe(onScreen)}) of the level behind the menu");
            }
        }

        // Planned last, once the layout has passed; the name becomes the picture's file name,
        // which the test reads as main-menu.png.
        plan.Screenshot("main-menu");
        return (plan, logo, tapHint);
    }
}
