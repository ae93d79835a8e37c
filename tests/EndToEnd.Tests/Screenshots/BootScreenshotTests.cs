using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.UI;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Screenshots;

/// <summary>The first thing a player sees when the window opens, and what the terminal says meanwhile.</summary>
public sealed class BootScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly AppHarness m_scratch = new();

    public void Dispose()
    {
        Log.Reset();
        m_scratch.Dispose();
    }

    [WindowedFact]
    public void The_first_frames_show_the_logo_on_the_sky_and_the_terminal_stays_quiet()
    {
        // Where the logo's letters are, from the same boot played headless.
        var session = new GameSession(Path.Combine(m_scratch.Directory, "rehearsal"));
        session.Frames(1);
        var splash = session.Runtime.Scenes.Persistent;
        var roots = new List<SceneObject>();
        splash.GetRootObjects(roots);
        var title = roots.Select(root => root.Transform.Find("Logo/Title")).FirstOrDefault(found => found is not null)?.SceneObject.GetComponent<Text>();
        Assert.NotNull(title);
        var letters = ScreenRects.OfLetters(title);

        string folder = ScreenshotFolder.For("boot");
        string path = Path.Combine(folder, "boot-frame-2.png");
        var (code, log) = WindowedRun.Run(
            ["--window", "540x960", "--frames", "2", "--data-dir", Path.Combine(m_scratch.Directory, "window"), "--screenshot", path],
            TimeSpan.FromMinutes(1));
        output.WriteLine(log);
        Assert.True(code == ExitCodes.Success, $"the windowed run failed ({code}):\n{log}");

        var image = PngImage.Read(path);
        ShotAssert.NotBlank("the second frame", image);
        ShotAssert.OutlinedTextShows("the second frame", image, "the logo", letters);

        // Only the game's own notice about a machine without sound (and, run from a clone, the line naming the content
        // folder read), none of the sound library's probing.
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.DoesNotContain(lines, line => line.StartsWith("ALSA lib ", StringComparison.Ordinal));
        Assert.All(lines, line => Assert.True(line is "No audio device: sound runs silently." || line.StartsWith("screenshot: ", StringComparison.Ordinal) || line.StartsWith("fletch: content from ", StringComparison.Ordinal), $"unexpected output: {line}"));
    }
}
