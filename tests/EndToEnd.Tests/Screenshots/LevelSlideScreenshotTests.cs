using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>
/// A frame in the middle of a sub-level's slide in the window: the next level coming in over one sky, with no
/// vertical seam anywhere across the picture. The screenshot is kept in CI's screenshots folder.
/// </summary>
public sealed class LevelSlideScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    /// <summary>Two neighbouring pixels differ this much (sum over the channels) at an edge.</summary>
    private const int EdgeDifference = 30;

    /// <summary>A column boundary crossed by edges in this share of the picture's rows is a seam.</summary>
    private const double SeamShare = 0.6;

    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void A_frame_in_the_middle_of_a_sub_level_slide_has_no_seam()
    {
        string folder = ScreenshotFolder.For("level-slide");

        // Rehearsed headless: the designer run of level 3 (the first of two stages), its solution, the next stage's load.
        var rehearsal = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"), level: 3);
        var plan = new ScreenshotPlan(rehearsal);
        plan.WaitSeconds(8);
        var consent = rehearsal.UI.GetUIElement("Wnd_PrivacyPolicy");
        Assert.True(consent is { SceneObject.ActiveInHierarchy: true }, "the consent window is up");
        plan.Tap(GameSession.ButtonAt(consent, "Pages/Welcome/AcceptAll"));
        plan.WaitSeconds(1);
        var level = rehearsal.Game.CurrentSceneTemplate!;
        Assert.StartsWith("level_003", level.Name, StringComparison.Ordinal);
        var camera = Camera.Main!;
        plan.Queue(input => LevelSolutionPlayer.QueueSolution(input, camera, level, level.GetComponent<LevelSolution>()!, 60));
        const string next = "level_004(Clone)";
        plan.WaitUntilExists(next, () => rehearsal.Game.CurrentSceneTemplate?.Name == next, 20);
        plan.WaitSeconds(0.5);
        var sliding = Camera.Main!.GetComponent<GameCamera>()!;
        float left = sliding.GameplayStartPosition.X - sliding.Transform.Position.X;
        Assert.InRange(left, 2f, 9f);
        plan.Screenshot("sub-level-slide");
        rehearsal.Quit();
        Log.Reset();

        string script = m_scratch.WriteFile("slide.json", plan.ToJson(folder));
        var (code, log) = WindowedRun.Run(
            ["--scene", "game", "--level", "3", "--window", $"{WindowWidth}x{WindowHeight}", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--script", script],
            TimeSpan.FromMinutes(2));
        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");

        string path = Path.Combine(folder, "sub-level-slide.png");
        var image = PngImage.Read(path);
        Assert.Equal((WindowWidth, WindowHeight), (image.Width, image.Height));
        ShotAssert.NotBlank("sub-level-slide", image);

        // Each boundary between two pixel columns: in how many rows do the two sides differ like an edge?
        var (bestColumn, bestShare) = (0, 0.0);
        for (var x = 1; x < image.Width; x++)
        {
            var edges = 0;
            for (var y = 0; y < image.Height; y++)
            {
                edges += Difference(image.RgbAt(x - 1, y), image.RgbAt(x, y)) >= EdgeDifference ? 1 : 0;
            }

            double share = (double)edges / image.Height;
            (bestColumn, bestShare) = share > bestShare ? (x, share) : (bestColumn, bestShare);
        }

        output.WriteLine($"{path}: the strongest vertical edge is at x {bestColumn}, across {bestShare:P0} of the rows");
        Assert.True(bestShare < SeamShare, $"a vertical seam at x {bestColumn}: {bestShare:P0} of the rows change there");
    }

    private static int Difference(int a, int b) =>
        Math.Abs(((a >> 16) & 0xFF) - ((b >> 16) & 0xFF)) + Math.Abs(((a >> 8) & 0xFF) - ((b >> 8) & 0xFF)) + Math.Abs((a & 0xFF) - (b & 0xFF));
}
