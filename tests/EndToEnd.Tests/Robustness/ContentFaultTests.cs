/*
 * Copies the shipped content into the game's scratch data folder, damages or deletes one file
 * there and starts the game on the copy. Faults in the data asset or the main scene make Start
 * throw GameCannotStartException, while a bad level shows up only when that level is loaded and
 * bad service settings fall back to defaults. The damage must be done before Start, and the log or
 * the exception message is then searched for the file's name.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Diagnostics;
using Fletch.Tools;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>
/// Missing and malformed content files on a copy of the game's content: each is reported with the file's name; the
/// game starts whenever it can.
/// </summary>
public sealed class ContentFaultTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the data folder already exists when
    /// the content is copied into it.
    /// </summary>
    private readonly BootedGame m_game = new();
    private readonly string m_content;

    public ContentFaultTests()
    {
        // The copy lies inside the scratch folder, so disposing the game removes it and the
        // content beside the test binaries is never altered.
        m_content = Path.Combine(m_game.DataDirectory, "content");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), m_content);
    }

    public void Dispose() => m_game.Dispose();

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders: levels/normal/level_002.json under the
            // source lands at the same place under the target.
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // Copy throws if the target exists, which cannot happen here because the scratch
            // folder starts without content.
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Info lines are left out because the log is verbose and may mention a file without reporting
    /// a problem.
    /// </summary>
    private bool ErrorNames(string file) =>
        m_game.Lines.Exists(l => l.Level != LogLevel.Info && l.Line.Contains(file, StringComparison.Ordinal));

    [Theory]
    [InlineData("{ \"m_sceneTemplatesBuckets\": [ ")]
    [InlineData("")]
    public void A_malformed_data_asset_is_named_and_the_game_refuses_to_start(string text)
    {
        File.WriteAllText(Path.Combine(m_content, "data", "game-data.json"), text);

        // Start throws before Game is assigned, so only the log lines may be used afterwards;
        // Dispose does not touch Game and still works.
        var refused = Assert.Throws<GameCannotStartException>(() => m_game.Start(contentDirectory: m_content));

        Assert.Contains("content/data/game-data.json", refused.Message, StringComparison.Ordinal);
        Assert.True(ErrorNames("game-data"), string.Join("\n", m_game.Lines));
        Assert.Null(GameManager.Instance);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_malformed_level_is_named_when_it_is_loaded_and_the_other_levels_still_play()
    {
        File.WriteAllText(Path.Combine(m_content, "levels", "normal", "level_002.json"), "{ \"name\": \"Level\", \"children\": [ { ");
        m_game.Start(contentDirectory: m_content);
        Assert.True(m_game.Game.RunToInteractive());

        GameManager game = GameManager.Instance!;
        // Level indexes count from zero and file names from one, so index 1 asks for level_002 and
        // index 2 below for level_003.
        game.LoadSceneTemplate(1);
        m_game.RunSeconds(1);
        Assert.True(ErrorNames("levels/normal/level_002"));

        game.LoadSceneTemplate(2);
        m_game.RunSeconds(1);
        Assert.NotNull(game.CurrentSceneTemplate);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_missing_level_is_named_and_loading_it_leaves_the_game_running()
    {
        File.Delete(Path.Combine(m_content, "levels", "normal", "level_003.json"));
        m_game.Start(contentDirectory: m_content);
        Assert.True(m_game.Game.RunToInteractive());

        // Index 2 is the deleted level_003; index 3 afterwards shows that a failed load does not
        // block the next.
        GameManager.Instance!.LoadSceneTemplate(2);
        m_game.RunSeconds(1);
        Assert.True(ErrorNames("level_003"));
        GameManager.Instance.LoadSceneTemplate(3);
        m_game.RunSeconds(1);
        Assert.NotNull(GameManager.Instance.CurrentSceneTemplate);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void Malformed_service_settings_are_reported_with_the_file_and_the_game_runs_on_the_defaults()
    {
        File.WriteAllText(Path.Combine(m_content, "services.json"), "{ \"ads\": { \"sdkKey\": 12 ");
        // The settings problem is looked for in this error writer, not in the log lines.
        using var error = new StringWriter();
        m_game.Start(contentDirectory: m_content, error: error);
        m_game.RunSeconds(10);

        Assert.Contains("services.json", error.ToString(), StringComparison.Ordinal);
        Assert.NotNull(GameManager.Instance);

        // The defaults carry no ad SDK key (a per-build setting), so the game waits as it does without one.
        Assert.True(m_game.Logged("ADMAX SDK KEY NOT SET!"));
        Assert.Null(GameManager.Instance!.CurrentSceneTemplate);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_missing_main_scene_cannot_start_and_says_which_file_is_missing()
    {
        File.Delete(Path.Combine(m_content, "templates", "scenes", "main.json"));

        // Without the main scene there is nothing to run, so the refusal comes from Start itself
        // and no GameManager exists afterwards.
        var refused = Assert.Throws<GameCannotStartException>(() => m_game.Start(contentDirectory: m_content));

        Assert.Contains("templates/scenes/main.json", refused.Message, StringComparison.Ordinal);
        Assert.Null(GameManager.Instance);
        Assert.Empty(m_game.Exceptions);
    }
}
