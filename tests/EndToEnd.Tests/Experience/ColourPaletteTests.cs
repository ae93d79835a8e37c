/*
 * Checks painted colours against GameManager.Data.GetCarColor for a given palette, on arrows,
 * archers, enemies, trails, the skin shop's preview and trigger zones. The palette is switched
 * through the settings window or directly through Preferences, and AssertPainted then reads the
 * colours back from the loaded level. The first test also starts a second session on the same data
 * directory to show that the choice was stored.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Rendering;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>
/// The "Colour palette" choice in the settings on the shipped game, with level_020's four colours on screen: every
/// part that carries a game colour is painted in the chosen palette at once, and the next start keeps it.
/// </summary>
public sealed class ColourPaletteTests : IDisposable
{
    /// <summary>
    /// Template indices count from zero, so 19 loads level_020.
    /// </summary>
    private const int FourColoursLevel = 19;

    private readonly AppHarness m_app = new();

    /// <summary>
    /// Runs after each test. xUnit creates a new instance of the class per test, so a palette
    /// stored by one test does not reach the next through m_app's data directory.
    /// </summary>
    public void Dispose()
    {
        Log.Reset();
        m_app.Dispose();
    }

    [Fact]
    public void The_palette_choice_repaints_the_level_at_once_and_the_next_start_keeps_it()
    {
        var session = FirstLevel.Start(m_app.DataDirectory);
        session.LoadTemplate(FourColoursLevel);
        var data = GameManager.Data;
        var indices = FirstLevel.Level.Cars.Select(car => car.FinishIndex).Distinct().Order().ToArray();
        // The level must show all four colours, or AssertPainted would leave some of them
        // unchecked. Distinct counts arrows that share a colour once.
        Assert.Equal([1, 2, 3, 4], indices);
        // Each colour must differ between the palettes; if one were equal in both, the later
        // checks could pass for it without any repainting.
        Assert.All(indices, i => Assert.NotEqual(Rgb(data.GetCarColor(i, ColourPalette.Default)), Rgb(data.GetCarColor(i, ColourPalette.ColourBlind))));
        AssertPainted(ColourPalette.Default);

        // The settings window's row, over the level: each press steps to the other palette, painted before the window closes.
        session.Tap(GameSession.ButtonAt(session.Hud, "Top/Settings"));
        var settings = session.UI.GetUIElement("Wnd_Settings")!;
        var choice = GameSession.ButtonAt(settings, "Palette/Choice");
        Assert.Equal("Default", GameSession.TextAt(settings, "Palette/Choice/Label"));
        session.Tap(choice);
        Assert.Equal("Colour-blind", GameSession.TextAt(settings, "Palette/Choice/Label"));
        Assert.Equal(ColourPalette.ColourBlind, Preferences.GetInt(ColourPalette.PreferenceKey));
        AssertPainted(ColourPalette.ColourBlind);
        session.Tap(choice);
        Assert.Equal("Default", GameSession.TextAt(settings, "Palette/Choice/Label"));
        AssertPainted(ColourPalette.Default);
        // The third press matters: the choice goes from Default to Colour-blind, back to Default
        // and to Colour-blind again, which the flight below and the next start rely on.
        session.Tap(choice);
        // Read while the session is still running, so the key has to reach the file without
        // waiting for Quit. The stored value itself is proved by the second session.
        Assert.Contains("\"colour_palette\"", File.ReadAllText(Path.Combine(m_app.DataDirectory, PreferenceStore.DefaultFileName)), StringComparison.Ordinal);
        session.Tap(GameSession.ButtonAt(settings, "Close"));
        session.Frames(GameSession.Seconds(0.5));

        // An arrow in flight trails and shows its fletching in the chosen colours too.
        var car = FirstLevel.Level.Cars[0];
        // Strokes are matched to the arrow by name, so their order in the solution does not
        // matter.
        var stroke = FirstLevel.Level.GetComponent<LevelSolution>()!.m_strokes.First(s => s.m_arrow == car.Name);
        session.Press(FirstLevel.ToScreen(car.CarResetter!.ArrowPos));
        foreach (var point in stroke.m_path)
        {
            session.MoveTo(FirstLevel.ToScreen(new Vector3(point, 0f)), 6);
        }

        session.Release();
        session.Frames(3);
        // Confirms that the release started a flight; the trail is looked at only in that state.
        Assert.Equal(CarState.FollowPathForward, car.State);
        var trail = car.Transform.Find("Sprite/Trail")!.SceneObject;
        Assert.True(trail.ActiveInHierarchy, "the trail shows in flight");
        Assert.Equal(Rgb(data.GetCarColor(car.FinishIndex, ColourPalette.ColourBlind)), Rgb(trail.GetComponent<TrailRenderer>()!.StartColor));
        // Rgb ignores alpha, so the trail's opacity is checked on its own, to two decimals.
        Assert.Equal(0.8f, trail.GetComponent<TrailRenderer>()!.StartColor.A, 2);
        AssertPainted(ColourPalette.ColourBlind);
        session.Quit();

        // The next start: the menu's level wears the colour-blind colours from its first frame.
        var next = new GameSession(m_app.DataDirectory);
        // Uses the same data directory as the session that has quit, so the palette can only come
        // from what that one stored.
        next.RunToFirstLevel();
        Assert.Equal(ColourPalette.ColourBlind, ColourPalette.Current);
        AssertPainted(ColourPalette.ColourBlind);
        next.Quit();
    }

    [Fact]
    public void The_skin_shops_archer_wears_the_palette_chosen_while_the_shop_was_closed()
    {
        var session = new GameSession(m_app.DataDirectory);
        session.AcceptAllConsents();
        var data = GameManager.Data;
        // The order follows the button presses. The first pass finds Default and then switches to
        // colour-blind with the shop closed; the second finds that choice on reopening, and its
        // own press switches back.
        foreach (int palette in new[] { ColourPalette.Default, ColourPalette.ColourBlind })
        {
            session.Tap(GameSession.ButtonAt(session.Hud, "Menu/Buttons/Skins"));
            session.Frames(GameSession.Seconds(0.6));
            var shop = session.UI.GetUIElement("Wnd_SkinUnlock")!;
            Assert.True(shop.SceneObject.ActiveInHierarchy, "the skin shop is open");
            var preview = SkinSystem.Instance!.m_skinPreviewObject!;
            var tunic = ((SkinObject)preview.Skin!).Animation!.Skeleton!.FindSlot("tunic")!;
            // The expected colour comes from the preview's own material index, not from an arrow
            // of the level behind the shop.
            Assert.Equal(Rgb(data.GetCarColor(preview.m_materialIndex, palette)), Rgb(tunic.EffectiveColor));
            session.Tap(GameSession.ButtonAt(shop, "Panel/Close"));
            session.Frames(GameSession.Seconds(0.6));

            session.Tap(GameSession.ButtonAt(session.Hud, "Top/Settings"));
            var settings = session.UI.GetUIElement("Wnd_Settings")!;
            session.Tap(GameSession.ButtonAt(settings, "Palette/Choice"));
            session.Tap(GameSession.ButtonAt(settings, "Close"));
            session.Frames(GameSession.Seconds(0.6));
        }
    }

    [Fact]
    public void A_trigger_zone_of_a_colour_is_filled_with_it_and_one_for_any_arrow_is_not()
    {
        var session = FirstLevel.Start(m_app.DataDirectory);
        var data = GameManager.Data;

        // level_029's zone drops its obstacle for the blue arrow only; level_004's for any arrow.
        foreach (var (template, index) in new[] { (28, 2), (3, -1) })
        {
            session.LoadTemplate(template);
            var zones = new List<MoveObstacleTrigger>();
            FirstLevel.Level.SceneObject.GetComponentsInChildren(zones);
            var zone = Assert.Single(zones);
            var fill = zone.Transform.Find("Colour")!.SceneObject.GetComponent<SpriteRenderer>()!;
            // Zero and negative indices both count as "any arrow", so they are folded into -1
            // before comparing.
            Assert.Equal(index, zone.m_carIndex > 0 ? zone.m_carIndex : -1);
            Assert.Equal(index > 0, fill.Enabled);
            if (index > 0)
            {
                foreach (int palette in new[] { ColourPalette.ColourBlind, ColourPalette.Default })
                {
                    // Writes the preference without the settings window and allows one frame, so
                    // the fill has to follow the stored value by itself. Colour-blind comes first
                    // because the zone was loaded under the default palette, which makes the first
                    // step a real change.
                    Preferences.SetInt(ColourPalette.PreferenceKey, palette);
                    session.Frames(1);
                    Assert.Equal(Rgb(data.GetCarColor(index, palette)), Rgb(fill.Color));
                }
            }
        }
    }

    /// <summary>Every arrow's path and fletching, its archer's tunic and hood, and every enemy's shirt and bandana.</summary>
    private static void AssertPainted(int palette)
    {
        var data = GameManager.Data;
        var level = FirstLevel.Level;
        // Without this check, and the one on the finish triggers, a level with no arrows or
        // enemies would pass unexamined.
        Assert.NotEmpty(level.Cars);
        foreach (var car in level.Cars)
        {
            var expected = Rgb(data.GetCarColor(car.FinishIndex, palette));
            var path = car.m_lineRenderer!;
            Assert.Equal(expected, Rgb(path.StartColor));
            Assert.Equal(expected, Rgb(path.EndColor));
            Assert.Equal(expected, Rgb(car.Transform.Find("Sprite/Fletching")!.SceneObject.GetComponent<SpriteRenderer>()!.Color));
            var archer = car.CarResetter!.SinewAnimation!.Skeleton!;
            Assert.Equal(expected, Rgb(archer.FindSlot("tunic")!.EffectiveColor));
            Assert.Equal(expected, Rgb(archer.FindSlot("hood")!.EffectiveColor));
        }

        Assert.NotEmpty(level.FinishTriggers);
        foreach (var enemy in level.FinishTriggers)
        {
            var expected = Rgb(data.GetCarColor(enemy.CarIndex, palette));
            var skeleton = enemy.GetComponentInChildren<Fletch.Engine.Skeletal.SkeletonAnimation>()!.Skeleton!;
            Assert.Equal(expected, Rgb(skeleton.FindSlot("shirt")!.EffectiveColor));
            Assert.Equal(expected, Rgb(skeleton.FindSlot("bandana")!.EffectiveColor));
        }
    }

    /// <summary>
    /// Rounds each channel to 0–255, so tiny float differences do not fail a comparison: 0.5 gives
    /// 127.5 and becomes 128. Alpha is dropped.
    /// </summary>
    private static (int R, int G, int B) Rgb(Color colour) =>
        ((int)MathF.Round(colour.R * 255f), (int)MathF.Round(colour.G * 255f), (int)MathF.Round(colour.B * 255f));
}
