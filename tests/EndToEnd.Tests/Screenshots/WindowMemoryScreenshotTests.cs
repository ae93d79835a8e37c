using System.Text.Json.Nodes;
using Fletch.Cli;
using Fletch.Engine;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>The window opens with the size of the last run's window, kept in the data folder's preferences.</summary>
public sealed class WindowMemoryScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_window_keeps_its_size_between_runs()
    {
        string data = Path.Combine(m_scratch.Directory, "data");
        string folder = ScreenshotFolder.For("window-memory");

        // The first run opens at the default size (shrunk to fit the virtual screen) and keeps it at the end.
        var (code, log) = WindowedRun.Run(["--frames", "3", "--data-dir", data, "--screenshot", Path.Combine(folder, "first.png")], TimeSpan.FromMinutes(1));
        output.WriteLine(log);
        Assert.True(code == ExitCodes.Success, $"the first run failed ({code}):\n{log}");
        var first = PngImage.Read(Path.Combine(folder, "first.png"));
        Assert.Equal((first.Width, first.Height), KeptSize(data));

        // The player resized it (here: the preferences say so); the next run opens that size.
        string preferences = Path.Combine(data, "preferences.json");
        var kept = JsonNode.Parse(File.ReadAllText(preferences))!;
        kept["values"]!["window_width"]!["int"] = 400;
        kept["values"]!["window_height"]!["int"] = 500;
        File.WriteAllText(preferences, kept.ToJsonString());

        (code, log) = WindowedRun.Run(["--frames", "3", "--data-dir", data, "--screenshot", Path.Combine(folder, "second.png")], TimeSpan.FromMinutes(1));
        output.WriteLine(log);
        Assert.True(code == ExitCodes.Success, $"the second run failed ({code}):\n{log}");
        var second = PngImage.Read(Path.Combine(folder, "second.png"));
        Assert.Equal((400, 500), (second.Width, second.Height));
        ShotAssert.NotBlank("the resized window", second);
    }

    private static (int Width, int Height) KeptSize(string data)
    {
        var values = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "preferences.json")))!["values"]!;
        int Read(string key) => values[key]!["int"]!.GetValue<int>();
        return (Read("window_width"), Read("window_height"));
    }
}
