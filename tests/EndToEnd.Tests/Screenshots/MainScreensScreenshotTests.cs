using System.Globalization;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Raylib.Window;
using Fletch.Engine.Rendering;
using TesselHelpers;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// The game's main screens as the player sees them in a window: consent, main menu, skin shop, a level with an
/// arrow in flight and the win screen. The screenshots are kept in the folder of <c>FLETCH_SCREENSHOTS</c>, else in
/// "screenshots" next to the tests.
/// </summary>
public sealed class MainScreensScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    /// <summary>
    /// How many pixels of a screen may differ by more than one step between the two renderer paths, and by how much
    /// at most: sprites in the atlas are sampled at coordinates rounded differently from their own textures'.
    /// </summary>
    private const int MaxDifferentPixels = 32;

    private const int MaxChannelDifference = 4;

    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_main_screens_are_drawn_in_a_window_and_kept()
    {
        string folder = ScreenshotFolder.For("main-screens");
        var plan = Rehearse();
        string script = m_scratch.WriteFile("screens.json", plan.ToJson(folder));

        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--script", script],
            TimeSpan.FromMinutes(2));

        // The audio library's complaints about a machine without sound cards are noise here.
        output.WriteLine(string.Join('\n', log.Split('\n').Where(line => !line.StartsWith("ALSA lib ", StringComparison.Ordinal))));
        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");
        var images = ShotAssert.Shots(folder, plan.Shots, WindowWidth, WindowHeight, output.WriteLine);

        for (var i = 1; i < images.Count; i++)
        {
            Assert.True(Differs(images[i - 1], images[i]), $"{plan.Shots[i]} shows something else than {plan.Shots[i - 1]}");
        }
    }

    /// <summary>
    /// The GPU batch (one upload and one indexed draw per texture run, draws reordered by texture where they do not
    /// overlap, small sprites from the atlas) against rlgl's immediate calls in the list's order with every texture on
    /// its own: each screen is drawn both ways from the same frame in the same window and the two pictures must match
    /// within a few pixels; the batch must also switch textures less often.
    /// </summary>
    [WindowedFact]
    public void The_batched_renderer_draws_every_main_screen_as_the_immediate_path_does()
    {
        string folder = ScreenshotFolder.For("batched-vs-immediate");
        var plan = Rehearse();
        string script = m_scratch.WriteFile("screens.json", plan.ToJson(folder));

        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--script", script],
            TimeSpan.FromMinutes(2),
            new Dictionary<string, string?> { [RaylibWindowBackend.CompareRenderersVariable] = "1" });

        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");
        var switches = log.Split('\n').Where(line => line.StartsWith("render compare ", StringComparison.Ordinal)).ToList();
        output.WriteLine(string.Join('\n', switches));
        Assert.Equal(plan.Shots.Count, switches.Count);
        foreach (string line in switches)
        {
            var counts = System.Text.RegularExpressions.Regex.Match(line, @": (\d+) texture switches batched, (\d+) in the list's order");
            Assert.True(counts.Success && int.Parse(counts.Groups[1].Value, CultureInfo.InvariantCulture) * 3 <= int.Parse(counts.Groups[2].Value, CultureInfo.InvariantCulture) * 2, $"the batch switches textures at most two thirds as often as the list's order: {line}");
        }

        foreach (string shot in plan.Shots)
        {
            var batched = PngImage.Read(Path.Combine(folder, shot + ".png"));
            var immediate = PngImage.Read(Path.Combine(folder, shot + ".immediate.png"));
            ShotAssert.NotBlank(shot, batched);
            var (different, largest) = Compare(batched, immediate);
            output.WriteLine($"{shot}: {different} of {batched.Width * batched.Height} pixels differ, by at most {largest} in a channel");
            Assert.True(different <= MaxDifferentPixels && largest <= MaxChannelDifference, $"{shot}: {different} pixels differ between the batched and the immediate path (largest channel difference {largest})");
        }
    }

    /// <summary>
    /// Plays the screens headless at the reference screen size and records the same steps as a script; each
    /// screenshot is only planned once the rehearsal shows the screen it is meant to catch.
    /// </summary>
    private ScreenshotPlan Rehearse()
    {
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"));
        var plan = new ScreenshotPlan(session);

        // Boot, the ad SDK's start-up and the consent window.
        plan.WaitSeconds(8);
        var consent = session.UI.GetUIElement("Wnd_PrivacyPolicy");
        Assert.True(consent is { SceneObject.ActiveInHierarchy: true }, "the consent window is up");
        plan.Screenshot("privacy-consent");
        plan.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));

        plan.WaitSeconds(1);
        var hud = session.Hud;
        Assert.True(hud.IsMenuOpen && session.UI.IsPrivacyPolicyDone, "the main menu is up");
        plan.Screenshot("main-menu");

        plan.Tap(GameSession.ButtonAt(hud, "Menu/Buttons/Skins"));
        plan.WaitSeconds(1);
        var shop = session.UI.GetUIElement("Wnd_SkinUnlock");
        Assert.True(shop is { SceneObject.ActiveInHierarchy: true }, "the skin shop is open");
        plan.Screenshot("skin-shop");
        plan.Tap(GameSession.ButtonAt(shop, "Panel/Close"));
        plan.WaitSeconds(0.6);
        Assert.False(shop.SceneObject.ActiveInHierarchy, "the skin shop closed");

        plan.Tap(GameSession.ButtonAt(hud, "TapToPlay"));
        plan.WaitSeconds(0.3);
        Assert.False(hud.IsMenuOpen);
        var level = session.Game.CurrentSceneTemplate!;
        var solution = level.GetComponent<LevelSolution>()!;
        var camera = Camera.Main!;
        for (var i = 0; i < solution.m_strokes.Length; i++)
        {
            var stroke = solution.m_strokes[i];
            plan.Queue(input => LevelSolutionPlayer.QueueSolution(input, camera, level, new LevelSolution { m_strokes = [stroke] }, 1));
            if (i == 0)
            {
                plan.WaitSeconds(0.25);
                Assert.Contains(LevelManager.Instance!.Cars, car => car.State == CarState.FollowPathForward);
                plan.Screenshot("level-in-flight");
            }

            plan.WaitSeconds(1.5);
        }

        // The win screen, behind the reward window a first win may bring.
        plan.WaitSeconds(1.5);
        var win = session.UI.WinScreen as UIWinScreen;
        Assert.True(win is { SceneObject.ActiveInHierarchy: true }, "the win screen is up");
        if (win.CurrentOpenWindow is { SceneObject.ActiveInHierarchy: true } reward)
        {
            plan.Screenshot("reward-" + reward.SceneObject.Name);
            plan.Tap(GameSession.DecliningButton(reward));
            plan.WaitSeconds(0.7);
        }

        Assert.Equal(UIWinScreenState.Continue, win.State);
        var burst = win.GetComponentInChildren<UIConfettiBurst>(includeInactive: true);
        Assert.True(burst is { VisibleCount: > 20 }, "the win screen throws its confetti once it is in view");
        plan.Screenshot("win-screen");
        return plan;
    }

    /// <summary>Pixels whose channels differ by more than one step, and the largest channel difference.</summary>
    private static (int Different, int Largest) Compare(PngImage a, PngImage b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int different = 0;
        int largest = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                int p = a.RgbAt(x, y);
                int q = b.RgbAt(x, y);
                int channel = 0;
                for (var shift = 0; shift < 24; shift += 8)
                {
                    channel = Math.Max(channel, Math.Abs(((p >> shift) & 0xFF) - ((q >> shift) & 0xFF)));
                }

                largest = Math.Max(largest, channel);
                if (channel > 1)
                {
                    different++;
                }
            }
        }

        return (different, largest);
    }

    private static bool Differs(PngImage a, PngImage b)
    {
        int different = 0;
        for (var y = 0; y < a.Height; y += 2)
        {
            for (var x = 0; x < a.Width; x += 2)
            {
                if (a.RgbAt(x, y) != b.RgbAt(x, y))
                {
                    different++;
                }
            }
        }

        return different > a.Width * a.Height / 4 / 20;
    }
}
