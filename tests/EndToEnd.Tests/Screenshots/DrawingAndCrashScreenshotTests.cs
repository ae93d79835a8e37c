using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using TesselHelpers;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// Drawing and crashing as the player sees them in a window, on level 6: the line while the pointer draws it, and the
/// arrow half a second after it crashed into the crate it may not push. Measured on the pictures.
/// </summary>
public sealed class DrawingAndCrashScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;
    private const int Level = 6;

    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_line_ends_under_the_pointer_and_a_crashed_arrow_stays_on_screen()
    {
        string folder = ScreenshotFolder.For("drawing-and-crash");
        var rehearsal = Rehearse();
        string script = m_scratch.WriteFile("drawing-and-crash.json", rehearsal.Plan.ToJson(folder));
        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--level", $"{Level}", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--script", script],
            TimeSpan.FromMinutes(2));
        output.WriteLine(string.Join('\n', log.Split('\n').Where(line => !line.StartsWith("ALSA lib ", StringComparison.Ordinal))));
        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");

        var drawing = Shot(folder, "drawing-line");
        var pointer = ToPicture(drawing, rehearsal.Pointer);
        var laid = ToPicture(drawing, rehearsal.LastLaidPoint);
        bool IsLine(int rgb) => Distance(rgb, rehearsal.LineColour) < 60;

        // The path's end mark sits on the pointer (its colour symbol centred there) and covers the line's last pixels;
        // up to the mark's rim the line runs on unbroken from the path's last laid point.
        Assert.True(Vector2.Distance(pointer, laid) > 20f, $"the pointer is only {Vector2.Distance(pointer, laid):0} px from the path's last point");
        var symbol = Pixels(drawing, pointer, 14).Where(p => ShotAssert.IsNearWhite(drawing.RgbAt((int)p.X, (int)p.Y))).ToList();
        Assert.True(symbol.Count >= 6, $"drawing-line.png: no end mark symbol at the pointer {pointer} ({symbol.Count} white pixels)");
        var markCentre = symbol.Aggregate(Vector2.Zero, (sum, p) => sum + p) / symbol.Count;
        Assert.True(Vector2.Distance(markCentre, pointer) <= 3f, $"drawing-line.png: the end mark is centred {Vector2.Distance(markCentre, pointer):0.0} px from the pointer");
        float rim = rehearsal.MarkRadius * drawing.Height / ShotAssert.ReferenceHeight;
        float reach = Vector2.Distance(pointer, laid) - rim;
        for (float along = 0f; along <= reach; along += 2f)
        {
            var at = laid + (Vector2.Normalize(pointer - laid) * along);
            float gap = NearestDistance(drawing, at, 12, IsLine);
            Assert.True(gap <= 5f, $"drawing-line.png: no line within 5 px of {at}, {along:0} px on from the last laid point towards the pointer (nearest {gap:0.0} px)");
        }

        // The crashed arrow: its shaft, head and outline where the rehearsal put it, inside the game's screen.
        var crash = Shot(folder, "crash-bounce");
        var arrow = ToPicture(crash, rehearsal.ArrowAfterCrash);
        var view = ShotAssert.Viewport(crash);
        Assert.True(arrow.X > view.X && arrow.X < view.X + view.Width && arrow.Y > view.Y && arrow.Y < view.Y + view.Height, $"crash-bounce.png: the arrow should be at {arrow}, outside the screen");
        int arrowPixels = Pixels(crash, arrow, 45).Count(p => IsArrow(crash.RgbAt((int)p.X, (int)p.Y)));
        Assert.True(arrowPixels >= 25, $"crash-bounce.png: only {arrowPixels} arrow-coloured pixels within 45 px of {arrow}");
        output.WriteLine($"pointer {pointer}, end mark centred at {markCentre}, line from {laid} unbroken to the mark's rim {rim:0} px before the pointer; arrow at {arrow} with {arrowPixels} arrow pixels");
    }

    /// <summary>
    /// Plays the run headless first at the reference screen size: consent, menu, then on level 6 a stroke from the
    /// yellow bow straight at the crate, held for a picture half way, released; the crash and half a second more.
    /// </summary>
    private Rehearsal Rehearse()
    {
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"), level: Level);
        var plan = new ScreenshotPlan(session);
        // The window run waits for the consent window the same way (the rehearsal's frames until then are its own).
        session.RunUntil(() => GameUIManager.Instance?.GetUIElement("Wnd_PrivacyPolicy") is not null, GameSession.Seconds(20), "the consent window was made");
        var consent = GameUIManager.Instance!.GetUIElement("Wnd_PrivacyPolicy")!;
        plan.WaitUntilActive(consent.SceneObject, 20);
        plan.WaitSeconds(1);
        plan.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        plan.WaitSeconds(1);
        var hud = session.Hud;
        if (hud.IsMenuOpen)
        {
            plan.Tap(GameSession.ButtonAt(hud, "TapToPlay"));
        }

        plan.WaitUntilValue(hud, nameof(HUD.IsMenuOpen), "False", () => !hud.IsMenuOpen, 10);
        plan.WaitSeconds(0.5);
        Assert.Equal("levels/normal/level_006", session.Game.m_data!.GetSceneTemplates()[session.Game.CurrentSceneTemplateIndex]);

        var level = LevelManager.Instance!;
        var car = level.Cars[0];
        var bow = car.CarResetter!.ArrowPos;
        var origin = new Vector2(bow.X, bow.Y);
        var crate = level.SceneObject.Transform.Find("DropCrate")!.Position;
        var aim = Vector2.Normalize(new Vector2(crate.X, crate.Y) - origin);
        var camera = Camera.Main!;
        static Vector2 Screen(Vector2 world) => LevelSolutionPlayer.WorldToScreen(world);

        // Half a unit past a laid point, the pointer holds still for the picture.
        var held = origin + (aim * 3.5f);
        plan.Queue(input => input.Down(Screen(origin).X, Screen(origin).Y).Wait(2));
        for (int i = 1; i <= 7; i++)
        {
            var to = Screen(origin + (aim * (i * 0.5f)));
            plan.Queue(input => input.Move(to.X, to.Y, 4));
        }

        plan.Queue(input => input.Wait(3));
        var path = car.m_lineRenderer!;
        var lastLaid = path.GetPosition(path.PositionCount - 1);
        Assert.True(level.InputHandler!.Tail is { IsShown: true } tail && Vector2.Distance(Screen(new Vector2(tail.End.X, tail.End.Y)), Screen(held)) < 2f, "the live line ends at the pointer");
        var mark = car.GetComponentInChildren<PathEndMarker>(includeInactive: true) ?? level.SceneObject.GetComponentInChildren<PathEndMarker>(includeInactive: true);
        Assert.True(mark is { IsShown: true } && Vector2.Distance(Screen(new Vector2(mark.Transform.Position.X, mark.Transform.Position.Y)), Screen(held)) < 2f, "the path's end mark is at the pointer");
        var markSprite = mark!.m_mark!.GetComponentInChildren<SpriteRenderer>(includeInactive: true)!;
        float markRadius = Screen(new Vector2(markSprite.Sprite!.Size.X * 0.5f * markSprite.Transform.LossyScale.X, 0f)).X - Screen(Vector2.Zero).X;
        // Where things are on the screen at the picture (the camera shakes later, on the crash).
        var pointer = Screen(held);
        var laidOnScreen = Screen(new Vector2(lastLaid.X, lastLaid.Y));
        plan.Screenshot("drawing-line");

        for (int i = 8; i <= 20; i++)
        {
            var to = Screen(origin + (aim * (i * 0.5f)));
            plan.Queue(input => input.Move(to.X, to.Y, 3));
        }

        plan.Queue(input => input.Up().Wait(2));
        plan.WaitUntilValue(car, nameof(Car.State), nameof(CarState.Crash), () => car.State == CarState.Crash, 5);
        plan.WaitSeconds(0.5);
        var after = car.Transform.Position;
        Assert.True(camera.WorldToViewportPoint(after) is { X: > 0f and < 1f, Y: > 0f and < 1f }, $"0.5 s after the crash the arrow is off screen at {after}");
        plan.Screenshot("crash-bounce");

        var colour = path.StartColor;
        int rgb = ((int)(colour.R * 255f) << 16) | ((int)(colour.G * 255f) << 8) | (int)(colour.B * 255f);
        return new Rehearsal(plan, pointer, laidOnScreen, Screen(new Vector2(after.X, after.Y)), rgb, markRadius);
    }

    private static PngImage Shot(string folder, string name)
    {
        string path = Path.Combine(folder, name + ".png");
        Assert.True(File.Exists(path), $"{name}.png was written");
        var image = PngImage.Read(path);
        Assert.Equal((WindowWidth, WindowHeight), (image.Width, image.Height));
        ShotAssert.NotBlank(name, image);
        return image;
    }

    /// <summary>A point of the reference screen (origin bottom-left) in the picture (origin top-left).</summary>
    private static Vector2 ToPicture(PngImage image, Vector2 reference)
    {
        var view = ShotAssert.Viewport(image);
        return new Vector2(
            view.X + (reference.X * view.Width / ShotAssert.ReferenceWidth),
            view.Y + ((ShotAssert.ReferenceHeight - reference.Y) * view.Height / ShotAssert.ReferenceHeight));
    }

    private static IEnumerable<Vector2> Pixels(PngImage image, Vector2 centre, int radius)
    {
        for (int y = Math.Max(0, (int)centre.Y - radius); y <= Math.Min(image.Height - 1, (int)centre.Y + radius); y++)
        {
            for (int x = Math.Max(0, (int)centre.X - radius); x <= Math.Min(image.Width - 1, (int)centre.X + radius); x++)
            {
                yield return new Vector2(x, y);
            }
        }
    }

    private static float NearestDistance(PngImage image, Vector2 centre, int radius, Func<int, bool> match) =>
        Pixels(image, centre, radius).Where(p => match(image.RgbAt((int)p.X, (int)p.Y))).Select(p => Vector2.Distance(p, centre)).DefaultIfEmpty(float.MaxValue).Min();

    /// <summary>The arrow sprite's brown shaft, grey head or dark outline (and what anti-aliasing leaves of them).</summary>
    private static bool IsArrow(int rgb) => Distance(rgb, 0x6B4423) < 50 || Distance(rgb, 0xB8C4D2) < 30 || Distance(rgb, 0x1B1B26) < 50;

    private static float Distance(int a, int b)
    {
        int dr = ((a >> 16) & 0xFF) - ((b >> 16) & 0xFF);
        int dg = ((a >> 8) & 0xFF) - ((b >> 8) & 0xFF);
        int db = (a & 0xFF) - (b & 0xFF);
        return MathF.Sqrt((dr * dr) + (dg * dg) + (db * db));
    }

    /// <summary>What the rehearsal measured, on the reference screen: the end mark's radius in reference pixels.</summary>
    private sealed record Rehearsal(ScreenshotPlan Plan, Vector2 Pointer, Vector2 LastLaidPoint, Vector2 ArrowAfterCrash, int LineColour, float MarkRadius);
}
