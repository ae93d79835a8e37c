using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.EndToEnd.Tests.Screenshots;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The window soak as a gate: the shipped game played with random input in a real raylib window (under Xvfb), judged
/// by the trend of the process's resident memory after warm-up. A short run passes (the same run with a planted
/// native leak fails: <see cref="WindowSoakLeakTests"/>, a class of its own so that the two runs go side by side).
/// </summary>
public sealed partial class WindowSoakTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Two rounds over every level with few frames each: the first is the warm-up, the second is judged (a minute or
    /// more at any pace the window keeps). The minutes only bound a run on a very slow machine.
    /// </summary>
    internal static readonly string[] ShortRun = ["soak", "--window", "--rounds", "2", "--minutes", "9", "--warm-up", "0", "--frames-per-level", "10", "--seed", "3"];

    internal static readonly TimeSpan Limit = TimeSpan.FromMinutes(11);

    private readonly AppHarness m_scratch = new();

    public void Dispose() => m_scratch.Dispose();

    [WindowedFact]
    public void A_short_window_soak_plays_every_level_and_passes_on_flat_resident_memory()
    {
        string shot = Path.Combine(ScreenshotFolder.For("window-soak"), "last-frame.png");
        var (code, log) = WindowedRun.Run([.. ShortRun, "--data-dir", Path.Combine(m_scratch.Directory, "data"), "--screenshot", shot], Limit);
        output.WriteLine(log);

        Assert.True(code == 0, $"the window soak failed ({code}):\n{log}");
        Assert.Contains("exceptions: 0", log, StringComparison.Ordinal);
        Match verdict = ResidentVerdict().Match(log);
        Assert.True(verdict.Success, log);
        Assert.True(int.Parse(verdict.Groups["samples"].Value, CultureInfo.InvariantCulture) >= 30, log);
        Assert.Equal("flat", verdict.Groups["verdict"].Value);
        Assert.Matches(@"raylib objects alive at the end: [1-9]\d* texture", log);
        Assert.Contains("soak: passed", log, StringComparison.Ordinal);

        // It really drew the game in the window: the last frame (wherever the random play left it, often an empty
        // stretch of sky behind the HUD) has the window's size and the many colours of drawn text and icons.
        PngImage last = PngImage.Read(shot);
        Assert.Equal((540, 960), (last.Width, last.Height));
        Assert.True(last.ColourCounts().Count >= 64, $"the last frame has {last.ColourCounts().Count} colours");
    }

    [GeneratedRegex(@"resident memory after warm-up \(min [\d.]+ to [\d.]+, (?<samples>\d+) quiet points\): .* \((?<verdict>flat|GROWING)\)")]
    internal static partial Regex ResidentVerdict();
}
