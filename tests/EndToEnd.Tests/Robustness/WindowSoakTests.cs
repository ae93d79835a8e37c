using System.Globalization;
using System.Text.RegularExpressions;
using Fletch.EndToEnd.Tests.Screenshots;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The window soak as a gate: the shipped game played with random input in a real raylib window (under Xvfb), judged
/// by the trend of the process's resident memory after warm-up. A short run passes; the same run with native memory
/// allocated and kept every frame (a planted leak) fails on that verdict alone.
/// </summary>
public sealed partial class WindowSoakTests(ITestOutputHelper output) : IDisposable
{
    // A round over every level with few frames each ends the warm-up early; a minute and a half is judged after it.
    private static readonly string[] s_shortRun = ["soak", "--window", "--minutes", "3.5", "--warm-up", "1", "--frames-per-level", "10", "--seed", "3"];

    private readonly AppHarness m_scratch = new();

    public void Dispose() => m_scratch.Dispose();

    [WindowedFact]
    public void A_short_window_soak_plays_every_level_and_passes_on_flat_resident_memory()
    {
        string shot = Path.Combine(ScreenshotFolder.For("window-soak"), "last-frame.png");
        var (code, log) = WindowedRun.Run([.. s_shortRun, "--data-dir", Path.Combine(m_scratch.Directory, "data"), "--screenshot", shot], TimeSpan.FromMinutes(8));
        output.WriteLine(log);

        Assert.True(code == 0, $"the window soak failed ({code}):\n{log}");
        Assert.Contains("exceptions: 0", log, StringComparison.Ordinal);
        Match verdict = ResidentVerdict().Match(log);
        Assert.True(verdict.Success, log);
        Assert.True(double.Parse(verdict.Groups["samples"].Value, CultureInfo.InvariantCulture) >= 60, log);
        Assert.Equal("flat", verdict.Groups["verdict"].Value);
        Assert.Matches(@"raylib objects alive at the end: [1-9]\d* texture", log);
        Assert.Contains("soak: passed", log, StringComparison.Ordinal);

        // It really drew the game: the last frame is a picture.
        ShotAssert.NotBlank("the window soak's last frame", PngImage.Read(shot));
    }

    [WindowedFact]
    public void A_native_leak_fails_the_window_soak_on_its_resident_memory()
    {
        // 64 KB of C heap kept every frame: some 3 MB a second at the window's pace, invisible to the managed heap.
        var (code, log) = WindowedRun.Run([.. s_shortRun, "--data-dir", Path.Combine(m_scratch.Directory, "data"), "--plant-native-leak", "65536"], TimeSpan.FromMinutes(8));
        output.WriteLine(log);

        Assert.Equal(1, code);
        Assert.Contains("exceptions: 0", log, StringComparison.Ordinal);
        Match verdict = ResidentVerdict().Match(log);
        Assert.True(verdict.Success, log);
        Assert.Equal("GROWING", verdict.Groups["verdict"].Value);
        Assert.Matches(@"managed memory after warm-up .*\(flat\)", log);
        Assert.Contains("soak: FAILED", log, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"resident memory after warm-up \(min [\d.]+ to [\d.]+, (?<samples>\d+) samples\): .* \((?<verdict>flat|GROWING)\)")]
    private static partial Regex ResidentVerdict();
}
