using System.Text.RegularExpressions;
using Fletch.EndToEnd.Tests.Screenshots;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// The window soak's resident-memory verdict catches a native leak: the short run of <see cref="WindowSoakTests"/>
/// with C heap allocated and kept every frame, which the managed heap and the object counts never see.
/// </summary>
public sealed class WindowSoakLeakTests(ITestOutputHelper output) : IDisposable
{
    private readonly AppHarness m_scratch = new();

    public void Dispose() => m_scratch.Dispose();

    [WindowedFact]
    public void A_native_leak_fails_the_window_soak_on_its_resident_memory()
    {
        // 64 KB of C heap kept every frame: some 3 MB a second at the window's pace, invisible to the managed heap.
        var (code, log) = WindowedRun.Run([.. WindowSoakTests.ShortRun, "--data-dir", Path.Combine(m_scratch.Directory, "data"), "--plant-native-leak", "65536"], WindowSoakTests.Limit);
        output.WriteLine(log);

        Assert.Equal(1, code);
        Assert.Contains("exceptions: 0", log, StringComparison.Ordinal);
        Match verdict = WindowSoakTests.ResidentVerdict().Match(log);
        Assert.True(verdict.Success, log);
        Assert.Equal("GROWING", verdict.Groups["verdict"].Value);
        // The rise is the planted C heap; the scene's objects and the managed heap stay as they were.
        Match heap = Regex.Match(log, @"C heap in use at the quiet points after warm-up: mean [\d.]+ MB, \+(?<growth>[\d.]+) MB over the run");
        Assert.True(heap.Success && double.Parse(heap.Groups["growth"].Value, System.Globalization.CultureInfo.InvariantCulture) > 50, log);
        Assert.Matches(@"managed heap committed at the quiet points after warm-up: mean [\d.]+ MB, [+-][0-3]\.\d MB over the run", log);
        Assert.Matches(@"objects of the windows after warm-up .*\(flat\)", log);
        Assert.Contains("soak: FAILED", log, StringComparison.Ordinal);
    }
}
