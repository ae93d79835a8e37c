using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Scenes;
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// A bounded soak: the game played headless with random input across level loads. As a gate it passes on every seed
/// when nothing is wrong, and fails when the run leaks objects or memory (planted by the test).
/// </summary>
public sealed class SoakRunTests : IDisposable
{
    private const int FramesPerLevel = 100;

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-soak-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    /// <summary>Long enough for about this many rounds over every level of every bucket (counts and memory are judged from round two on).</summary>
    private static int FramesForRounds(double rounds)
    {
        string dataPath = Path.Combine(AppContext.BaseDirectory, "content", GameManagerDataLoader.AssetPath);
        int levels = GameManagerDataLoader.Load(dataPath).m_sceneTemplatesBuckets.Sum(static bucket => bucket.m_sceneTemplates.Length);
        // Each load also takes a few frames to settle and to wait for a quiet point.
        return (int)(levels * (FramesPerLevel + 45) * rounds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Random_play_across_every_level_raises_nothing_leaves_no_objects_behind_and_keeps_memory_flat(int seed)
    {
        int frames = FramesForRounds(3.2);
        SoakReport report = new SoakRun(new SoakOptions { Frames = frames, Seed = seed, FramesPerLevel = FramesPerLevel }).Run(m_folder);
        string printed = Printed(report);

        Assert.True(report.ReachedInteractive);
        Assert.Empty(report.Exceptions);
        Assert.True(report.Objects.Judged && report.Memory.Judged, printed);
        Assert.False(report.Objects.Growing || report.WindowObjects.Growing, printed);
        Assert.False(report.Memory.Growing, printed);
        Assert.True(report.Passed, printed);

        // The run really went round: every level loaded at least twice, counts compared, shots and screens played.
        Assert.Equal(frames, report.FramesPlayed);
        Assert.All(report.Loads.GroupBy(static load => load.Level), group => Assert.True(group.Count() >= 2, group.Key));
        Assert.True(report.CountsCompared > 0 && report.QuietLoads > report.Loads.Count * 9 / 10, printed);
        Assert.True(report.Shots > 0 && report.ButtonTaps > 0 && report.ScreensOpened > 0);
        Assert.Contains(report.ScreensSeen, static name => name.StartsWith("Wnd_", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("objects")]
    [InlineData("memory")]
    public void A_run_that_leaks_fails_with_the_verdict_that_names_the_leak(string leak)
    {
        var kept = new List<byte[]>();
        Action plant = leak == "objects"
            ? () => SceneManager.DontDestroyOnLoad(new SceneObject("Leaked"))
            : () => kept.Add(GC.AllocateArray<byte>(128 * 1024));

        SoakReport report = new SoakRun(new SoakOptions { Frames = FramesForRounds(3.2), Seed = 1, FramesPerLevel = FramesPerLevel, AfterLevelLoad = plant }).Run(m_folder);

        string printed = Printed(report);
        Assert.False(report.Passed, printed);
        Assert.Empty(report.Exceptions);
        if (leak == "objects")
        {
            Assert.True(report.Objects.Growing, printed);
        }
        else
        {
            // Memory alone: no object is left behind, the heap grows.
            Assert.False(report.Objects.Growing || report.WindowObjects.Growing, printed);
            Assert.True(report.Memory.Growing, printed);
        }
        Assert.Contains("GROWING", printed, StringComparison.Ordinal);
        Assert.Contains("soak: FAILED", printed, StringComparison.Ordinal);
        GC.KeepAlive(kept);
    }

    [Fact]
    public void The_soak_command_prints_the_figures_behind_its_verdicts_and_exits_by_the_outcome()
    {
        using var harness = new AppHarness();
        int code = harness.Run("soak", "--frames", "900", "--seed", "2", "--data-dir", harness.DataDirectory);

        Assert.Equal(0, code);
        Assert.Contains("exceptions: 0", harness.Out, StringComparison.Ordinal);
        Assert.Contains("0 changed", harness.Out, StringComparison.Ordinal);
        Assert.Matches(@"object counts at quiet points: \d+ of \d+ loads quiet", harness.Out);
        Assert.Contains("managed memory: not judged", harness.Out, StringComparison.Ordinal);
        Assert.Contains("soak: passed", harness.Out, StringComparison.Ordinal);
        Assert.Matches(@"load levels/\S+ \(round 0\): \d+ objects, \d+ components", harness.Out);
    }

    private static string Printed(SoakReport report)
    {
        using var text = new StringWriter();
        SoakCommand.Write(report, text);
        return text.ToString();
    }
}
