using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.EndToEnd.Tests.Screenshots;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The window soak as a gate: the shipped game played with random input in a real raylib window (under Xvfb), judged
/// by the trend of the process's resident memory at the quiet points after warm-up. A short run passes; the same run
/// with C heap allocated and kept every frame (a planted leak, which the managed heap and the object counts never
/// see) fails on that verdict. The two runs go side by side, as child processes.
/// </summary>
public sealed partial class WindowSoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Two rounds over every level with few frames each: the first is the warm-up, the second is judged (some 40
    /// quiet points at any pace the window keeps). The minutes only bound a run on a very slow machine.
    /// </summary>
    private static readonly string[] s_shortRun = ["soak", "--window", "--rounds", "2", "--minutes", "9", "--warm-up", "0", "--frames-per-level", "10", "--seed", "3"];

    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(11);

    private readonly AppHarness m_scratch = new();

    public void Dispose() => m_scratch.Dispose();

    [WindowedFact]
    public async Task A_short_window_soak_passes_on_flat_memory_and_fails_on_a_planted_native_leak()
    {
        string shot = Path.Combine(ScreenshotFolder.For("window-soak"), "last-frame.png");
        Task<(int Code, string Log)> clean = Task.Run(() => WindowedRun.Run([.. s_shortRun, "--data-dir", Path.Combine(m_scratch.Directory, "clean"), "--screenshot", shot], s_limit));

        // 64 KB of C heap kept every frame: some 3 MB a second at the window's pace.
        Task<(int Code, string Log)> leaking = Task.Run(() => WindowedRun.Run([.. s_shortRun, "--data-dir", Path.Combine(m_scratch.Directory, "leaking"), "--plant-native-leak", "65536"], s_limit));
        var (code, log) = await clean;
        var (leakCode, leakLog) = await leaking;
        output.WriteLine(log);
        output.WriteLine(leakLog);

        // Nothing wrong: every verdict passes, the resident memory judged over enough quiet points.
        Assert.True(code == 0, $"the window soak failed ({code}):\n{log}");
        Assert.Contains("exceptions: 0", log, StringComparison.Ordinal);
        Match verdict = ResidentVerdict().Match(log);
        Assert.True(verdict.Success, log);
        Assert.True(int.Parse(verdict.Groups["points"].Value, CultureInfo.InvariantCulture) >= 30, log);
        Assert.Equal("flat", verdict.Groups["verdict"].Value);
        Assert.Matches(@"raylib objects alive at the end: [1-9]\d* texture", log);
        Assert.Contains("soak: passed", log, StringComparison.Ordinal);

        // It really drew the game in the window: the last frame (wherever the random play left it, often an empty
        // stretch of sky behind the HUD) has the window's size and the many colours of drawn text and icons.
        PngImage last = PngImage.Read(shot);
        Assert.Equal((540, 960), (last.Width, last.Height));
        Assert.True(last.ColourCounts().Count >= 64, $"the last frame has {last.ColourCounts().Count} colours");

        // The planted leak: the resident memory grows, and the figures beside the verdict put it in the C heap.
        Assert.Equal(1, leakCode);
        Assert.Contains("exceptions: 0", leakLog, StringComparison.Ordinal);
        Match leak = ResidentVerdict().Match(leakLog);
        Assert.True(leak.Success, leakLog);
        Assert.Equal("GROWING", leak.Groups["verdict"].Value);
        Match heap = Regex.Match(leakLog, @"C heap in use at the quiet points after warm-up: mean [\d.]+ MB, \+(?<growth>[\d.]+) MB over the run");
        Assert.True(heap.Success && double.Parse(heap.Groups["growth"].Value, CultureInfo.InvariantCulture) > 50, leakLog);
        Assert.Matches(@"managed heap committed at the quiet points after warm-up: mean [\d.]+ MB, [+-][0-3]\.\d MB over the run", leakLog);
        Assert.Matches(@"objects of the windows after warm-up .*\(flat\)", leakLog);
        Assert.Contains("soak: FAILED", leakLog, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"resident memory after warm-up \(min [\d.]+ to [\d.]+, (?<points>\d+) quiet points\): .* \((?<verdict>flat|GROWING)\)")]
    private static partial Regex ResidentVerdict();
}
