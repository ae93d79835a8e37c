using Assets.Scripts.Game;
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>A bounded soak: the game played headless with random input across level loads.</summary>
public sealed class SoakRunTests : IDisposable
{
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-soak-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void Random_play_across_every_level_raises_nothing_and_leaves_no_objects_behind()
    {
        // Long enough for two rounds over every level of every bucket, the first one done before the halfway point
        // where the memory baseline is taken (each level plays its frames plus a few to load and settle, and its
        // last random action may run on past them: the margin covers that whatever buttons the screens show).
        const int framesPerLevel = 150;
        string dataPath = Path.Combine(AppContext.BaseDirectory, "content", GameManagerDataLoader.AssetPath);
        int levels = GameManagerDataLoader.Load(dataPath).m_sceneTemplatesBuckets.Sum(static bucket => bucket.m_sceneTemplates.Length);
        int frames = levels * (framesPerLevel + 10) * 13 / 5;
        SoakReport report = new SoakRun(new SoakOptions { Frames = frames, Seed = 11, FramesPerLevel = framesPerLevel }).Run(m_folder);

        Assert.True(report.ReachedInteractive);
        Assert.Empty(report.Exceptions);
        Assert.Empty(report.CountMismatches);
        Assert.True(report.MemoryFlat, $"managed heap grew from {report.MemoryFirstBytes} to {report.MemoryLastBytes} bytes");

        // The run really went round: every level loaded at least twice, shots and screens played.
        Assert.Equal(frames, report.FramesPlayed);
        Assert.All(report.Loads.GroupBy(static load => load.Level), group => Assert.True(group.Count() >= 2, group.Key));
        Assert.True(report.Shots > 0 && report.ButtonTaps > 0 && report.ScreensOpened > 0);
        Assert.Contains(report.ScreensSeen, static name => name.StartsWith("Wnd_", StringComparison.Ordinal));
    }

    [Fact]
    public void The_soak_command_prints_its_report_and_exits_by_the_outcome()
    {
        using var harness = new AppHarness();
        int code = harness.Run("soak", "--frames", "900", "--seed", "2", "--data-dir", harness.DataDirectory);

        Assert.Equal(0, code);
        Assert.Contains("exceptions: 0", harness.Out, StringComparison.Ordinal);
        Assert.Contains("object counts off their baseline: 0", harness.Out, StringComparison.Ordinal);
        Assert.Contains("soak: passed", harness.Out, StringComparison.Ordinal);
        Assert.Matches(@"load levels/\S+ \(round 0\): \d+ objects, \d+ components", harness.Out);
    }
}
