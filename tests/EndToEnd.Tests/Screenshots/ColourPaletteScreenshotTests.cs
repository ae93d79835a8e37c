using System.Globalization;
using System.Numerics;
using System.Text;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Editor;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using Fletch.Hosting;
using TesselHelpers;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// The five game colours as a window shows them, in both palettes: a level of the shipped archer and enemy
/// templates, one of each colour, switched to the colour-blind palette in the settings window while it is on
/// screen. Each enemy's shirt is sampled from the picture and seen through simulated protanopia, deuteranopia and
/// tritanopia; the colour-blind palette keeps every pair at least <see cref="SafeDistance"/> CIEDE2000 apart under
/// each (and with normal vision), and apart from the sky and ground behind them. The figures of both palettes are
/// written next to the screenshots ("palette-figures.txt").
/// </summary>
public sealed class ColourPaletteScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const double SafeDistance = 20;
    private const double BackdropDistance = 10;
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    /// <summary>Half the side of the square sampled on an enemy's shirt, in world units (about 9 pixels across).</summary>
    private const float ShirtHalfSize = 0.08f;

    /// <summary>
    /// Where on the screen the square is, from the middle of the chest (where the symbol sits): towards the enemy's
    /// back and up a little, clear of the arm in front and of the strap across the shirt.
    /// </summary>
    private static readonly Vector3 s_shirtOffset = new(0.17f, 0.1f, 0f);

    private readonly AppHarness m_scratch = new();
    private readonly ContentCopy m_content = new();

    public void Dispose()
    {
        Log.Reset();
        m_content.Dispose();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_colour_blind_palette_keeps_the_five_colours_apart_under_every_simulated_deficiency()
    {
        File.WriteAllText(m_content.PathOf("levels/normal/level_001"), PaletteChartLevel.Json("level_001"));
        string folder = ScreenshotFolder.For("colour-palette");
        var (plan, chests, backdrop) = Rehearse();
        string script = m_scratch.WriteFile("palette.json", plan.ToJson(folder));

        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--content", m_content.Content, "--level", "1", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--script", script],
            TimeSpan.FromMinutes(2));
        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");
        foreach (string shot in plan.Shots)
        {
            ShotAssert.NotBlank(shot, PngImage.Read(Path.Combine(folder, shot + ".png")));
        }

        var data = GameManagerDataLoader.Load(Path.Combine(m_content.Content, GameManagerDataLoader.AssetPath));
        var figures = new StringBuilder();
        var measured = new Dictionary<int, double[]>();
        foreach (var (palette, shot) in new[] { (ColourPalette.Default, "default-measured"), (ColourPalette.ColourBlind, "colour-blind-measured") })
        {
            var image = PngImage.Read(Path.Combine(folder, shot + ".png"));
            int[] colours = [.. chests.Select(box => Mode(image, box))];
            for (var i = 0; i < colours.Length; i++)
            {
                // The sample is the enemy's shirt in this palette's colour, not something else in front of or behind it.
                int expected = Rgb(data.GetCarColor(i, palette));
                double off = ColourVision.Distance(colours[i], expected, 0);
                Assert.True(off < 3, $"{shot}: the {PaletteChartLevel.ColourNames[i]} enemy's shirt shows #{colours[i]:X6}, its palette colour is #{expected:X6}");
            }

            int[] behind = [.. backdrop.Select(box => Mode(image, box))];
            measured[palette] = Report(figures, shot, colours, behind);
        }

        File.WriteAllText(Path.Combine(folder, "palette-figures.txt"), figures.ToString());
        output.WriteLine(figures.ToString());
        for (var vision = 0; vision < ColourVision.Visions.Length; vision++)
        {
            Assert.True(measured[ColourPalette.ColourBlind][vision] >= SafeDistance, $"colour-blind palette, {ColourVision.Visions[vision]}: two colours only {measured[ColourPalette.ColourBlind][vision]:0.0} apart\n{figures}");
        }

        // The designed palette is what this choice is for: red and green fold together for deuteranopia.
        Assert.True(measured[ColourPalette.Default][2] < SafeDistance, figures.ToString());
        Assert.True(measured[ColourPalette.ColourBlind][ColourVision.Visions.Length] >= BackdropDistance, $"a colour is too close to the sky or ground\n{figures}");
    }

    /// <summary>
    /// Plays the screens headless at the reference screen size and records the same steps as a script; also finds
    /// where each enemy's chest and a few patches of sky and ground are on the window's picture.
    /// </summary>
    private (ScreenshotPlan Plan, PixelBox[] Chests, PixelBox[] Backdrop) Rehearse()
    {
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"), level: 1, content: m_content.Content);
        var plan = new ScreenshotPlan(session);
        // The ad SDK's start-up and the consent window (the window's run takes the same time).
        plan.WaitSeconds(8);
        Assert.True(session.UI.GetUIElement("Wnd_PrivacyPolicy") is { SceneObject.ActiveInHierarchy: true }, "the consent window is up");
        plan.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        plan.WaitSeconds(2);
        var level = LevelManager.Instance!;
        Assert.Equal(5, level.Cars.Count);
        var enemies = level.FinishTriggers.OrderBy(enemy => enemy.CarIndex).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], enemies.Select(enemy => enemy.CarIndex));
        var chests = enemies.Select(enemy => Box(enemy.GetComponentInChildren<ColourSymbol>()!.Transform.Position + s_shirtOffset, ShirtHalfSize)).ToArray();
        // Sky (high, middle, low), the hills, the floor's grass (below its light edge) and its soil.
        var backdrop = new[]
        {
            Box(new Vector3(0f, 4.8f, 0f), 0.15f), Box(new Vector3(0f, -0.3f, 0f), 0.15f), Box(new Vector3(0f, -5.2f, 0f), 0.15f),
            Box(new Vector3(0f, -7.0f, 0f), 0.1f), Box(new Vector3(0f, -7.54f, 0f), 0.02f), Box(new Vector3(0f, -7.8f, 0f), 0.05f),
        };
        plan.Screenshot("default");

        // The shirts are measured with the symbols off (a symbol covers most of a chest), both palettes alike. The
        // palette row of the settings window is pressed over the level: the level behind it changes at once.
        var settings = SetSymbols(plan, session, on: false, closing: true);
        plan.Screenshot("default-measured");
        SetSymbols(plan, session, on: true, closing: false);
        plan.Tap(GameSession.ButtonAt(settings, "Palette/Choice"));
        Assert.Equal(ColourPalette.ColourBlind, ColourPalette.Current);
        plan.WaitSeconds(0.2);
        plan.Screenshot("settings-colour-blind");
        Close(plan, settings);
        plan.Screenshot("colour-blind");
        SetSymbols(plan, session, on: false, closing: true);
        plan.Screenshot("colour-blind-measured");
        SetSymbols(plan, session, on: true, closing: true);

        // A path being drawn from the blue archer: the mark at its end carries the colour and the symbol.
        var blue = level.Cars.Single(car => car.FinishIndex == 2);
        var camera = Camera.Main!;
        var from = blue.CarResetter!.ArrowPos;
        plan.Queue(input =>
        {
            var press = Screen(camera, from);
            input.Down(press.X, press.Y);
            foreach (var point in new[] { new Vector3(-1.5f, -0.2f, 0f), new Vector3(0.5f, 0.6f, 0f), new Vector3(1.8f, 1.6f, 0f) })
            {
                var screen = Screen(camera, point);
                input.Move(screen.X, screen.Y, 12);
            }

            input.Wait(2);
        });
        Assert.True(level.InputHandler!.IsDrawing);
        plan.Screenshot("colour-blind-drawing");
        plan.Queue(input => input.Up().Wait(2));
        return (plan, chests, backdrop);
    }

    /// <summary>Opens the settings window and sets the "Colour symbols" switch; closes the window again if asked.</summary>
    private static UIElement SetSymbols(ScreenshotPlan plan, GameSession session, bool on, bool closing)
    {
        plan.Tap(GameSession.ButtonAt(session.Hud, "Top/Settings"));
        plan.WaitSeconds(0.6);
        var settings = session.UI.GetUIElement("Wnd_Settings")!;
        var toggle = settings.Transform.Find("Symbols/Switch")!.SceneObject.GetComponent<Toggle>()!;
        Assert.NotEqual(on, toggle.IsOn);
        plan.Tap(toggle);
        Assert.Equal(on, ColourSymbol.SymbolsOn);
        if (closing)
        {
            Close(plan, settings);
        }

        return settings;
    }

    private static void Close(ScreenshotPlan plan, UIElement settings)
    {
        plan.Tap(GameSession.ButtonAt(settings, "Close"));
        plan.WaitSeconds(0.8);
        Assert.False(settings.SceneObject.ActiveInHierarchy, "the settings window closed");
    }

    /// <summary>The minimum pair distances under each vision (the last entry: the nearest colour to the backdrop).</summary>
    private static double[] Report(StringBuilder figures, string palette, int[] colours, int[] backdrop)
    {
        var minima = new double[ColourVision.Visions.Length + 1];
        minima[^1] = double.MaxValue;
        var nearestBehind = (Colour: 0, Behind: 0, Vision: 0);
        figures.Append(CultureInfo.InvariantCulture, $"{palette}: {string.Join(' ', colours.Select(c => $"#{c:X6}"))} (sampled; sky and ground {string.Join(' ', backdrop.Select(c => $"#{c:X6}"))})\n");
        for (var vision = 0; vision < ColourVision.Visions.Length; vision++)
        {
            var nearest = (Distance: double.MaxValue, First: 0, Second: 0);
            for (var i = 0; i < colours.Length; i++)
            {
                for (var j = i + 1; j < colours.Length; j++)
                {
                    double distance = ColourVision.Distance(colours[i], colours[j], vision);
                    if (distance < nearest.Distance)
                    {
                        nearest = (distance, i, j);
                    }
                }

                // White is the neutral colour of the game and may meet the clouds; the four team colours may not meet the scenery.
                if (i > 0)
                {
                    foreach (int behind in backdrop)
                    {
                        double distance = ColourVision.Distance(colours[i], behind, vision);
                        if (distance < minima[^1])
                        {
                            minima[^1] = distance;
                            nearestBehind = (i, behind, vision);
                        }
                    }
                }
            }

            minima[vision] = nearest.Distance;
            figures.Append(CultureInfo.InvariantCulture, $"  {ColourVision.Visions[vision],-13} nearest pair {nearest.Distance,5:0.0} ({PaletteChartLevel.ColourNames[nearest.First]}-{PaletteChartLevel.ColourNames[nearest.Second]})\n");
        }

        figures.Append(CultureInfo.InvariantCulture, $"  nearest to sky or ground {minima[^1],5:0.0} ({PaletteChartLevel.ColourNames[nearestBehind.Colour]} against #{nearestBehind.Behind:X6}, {ColourVision.Visions[nearestBehind.Vision]})\n");
        return minima;
    }

    /// <summary>The most frequent colour in a box of the picture.</summary>
    private static int Mode(PngImage image, PixelBox box)
    {
        var counts = new Dictionary<int, int>();
        for (int y = Math.Max(0, box.Top); y <= Math.Min(image.Height - 1, box.Bottom); y++)
        {
            for (int x = Math.Max(0, box.Left); x <= Math.Min(image.Width - 1, box.Right); x++)
            {
                int colour = image.RgbAt(x, y);
                counts[colour] = counts.GetValueOrDefault(colour) + 1;
            }
        }

        return counts.MaxBy(entry => entry.Value).Key;
    }

    /// <summary>A square around a world point, on the window's picture (pixels from the top left).</summary>
    private static PixelBox Box(Vector3 world, float halfSize)
    {
        var camera = Camera.Main!;
        var centre = Screen(camera, world);
        var corner = Screen(camera, world + new Vector3(halfSize, halfSize, 0f));
        float scale = (float)WindowWidth / ReferenceScreen.Width;
        int x = (int)MathF.Round(centre.X * scale);
        int y = (int)MathF.Round((ReferenceScreen.Height - centre.Y) * scale);
        int half = Math.Max(1, (int)MathF.Round((corner.X - centre.X) * scale));
        return new PixelBox(x - half, y - half, x + half, y + half);
    }

    private static Vector2 Screen(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }

    private static int Rgb(Color colour) =>
        ((int)MathF.Round(colour.R * 255f) << 16) | ((int)MathF.Round(colour.G * 255f) << 8) | (int)MathF.Round(colour.B * 255f);

    private readonly record struct PixelBox(int Left, int Top, int Right, int Bottom);
}
