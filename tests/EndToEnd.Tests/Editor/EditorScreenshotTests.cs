using Fletch.Cli;
using Fletch.EndToEnd.Tests.Screenshots;
using Fletch.Testing;
using Fletch.Tools.Editor;
using Xunit.Abstractions;

namespace Fletch.EndToEnd.Tests.Editor;

/// <summary>
/// The editor in a real window with a shipped level open: a trigger zone selected while editing, then the level
/// running in Play. The pictures are kept beside the game's screenshots, in their "editor" folder.
/// </summary>
public sealed class EditorScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 720;
    private const int WindowHeight = 640;

    private readonly AppHarness m_scratch = new();

    public void Dispose() => m_scratch.Dispose();

    [WindowedFact]
    public void The_editor_draws_the_level_its_guides_and_the_selection_and_plays_it_in_the_window()
    {
        var folder = ArtifactFolder();
        var editing = Path.Combine(folder, "editor-level_009.png");
        var playing = Path.Combine(folder, "editor-level_009-play.png");

        // level_009's trigger zone stands at (3.0, 3.3).
        var script = new EditorScript().Click(EditorScript.Field(3.0f, 3.3f)).Wait(5).ToJson()
            .Replace("\n] }", $",\n{{ \"screenshot\": \"{editing}\" }},\n{{ \"down\": {Point(EditorLayout.ActionButton(0).Center)} }},\n{{ \"up\": true }},\n{{ \"wait\": 40 }},\n{{ \"screenshot\": \"{playing}\" }}\n] }}", StringComparison.Ordinal);
        var (code, log) = WindowedRun.Run(
            ["edit", "levels/normal/level_009", "--content", RepositoryFolders.Content, "--window", $"{WindowWidth}x{WindowHeight}", "--script", m_scratch.WriteFile("editor.json", script)],
            TimeSpan.FromMinutes(2));

        output.WriteLine(string.Join('\n', log.Split('\n').Where(line => !line.StartsWith("ALSA lib ", StringComparison.Ordinal))));
        Assert.True(code == ExitCodes.Success, $"the editor run failed ({code}):\n{log}");
        var edit = PngImage.Read(editing);
        var play = PngImage.Read(playing);
        Assert.Equal((WindowWidth, WindowHeight), (edit.Width, edit.Height));

        // The panels are the editor's dark grey, the field shows the level's sky, the selection its cyan frame.
        Assert.Equal(0x1E2430, edit.RgbAt(WindowWidth / 8, WindowHeight / 2));
        Assert.True(edit.ColourCounts().Count >= 64, "the level is drawn in the field");
        Assert.True(edit.ColourCounts().ContainsKey(0x40DCFF), "the selected trigger zone is framed");
        Assert.False(play.ColourCounts().ContainsKey(0x40DCFF), "no selection frame while playing");

        // Selecting is no edit: a click on a block leaves it where it stands.
        Assert.DoesNotContain("unsaved changes", log, StringComparison.Ordinal);
    }

    private static string Point(System.Numerics.Vector2 point) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{point.X:0.#}, {point.Y:0.#}]");

    private static string ArtifactFolder()
    {
        var root = Environment.GetEnvironmentVariable("FLETCH_SCREENSHOTS") is { Length: > 0 } configured
            ? Path.GetFullPath(configured)
            : Path.Combine(AppContext.BaseDirectory, "screenshots");
        var folder = Path.Combine(root, "editor");
        Directory.CreateDirectory(folder);
        return folder;
    }
}
