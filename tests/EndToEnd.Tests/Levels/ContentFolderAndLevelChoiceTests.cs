/*
 * Runs the game and the level tools through AppHarness and judges each run by its exit code and
 * captured text. The first test builds a scratch content folder whose game data starts with a
 * fixture level, hands that folder to a game run and to "levels verify", then runs once more
 * without it. The other two tests use the default content and choose a level by template id, one
 * that a bucket holds and one that none does.
 */
using System.Text.Json.Nodes;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Testing.LevelFixtures;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>
/// --content DIR makes the game and the tools read another content folder (a clone's source, say), a run from a clone
/// says in one line which folder it reads, and --level takes a number or a template id and says what it picked.
/// </summary>
public sealed class ContentFolderAndLevelChoiceTests
{
    private const string Hud = "GameManager(Clone)/GameUIManager(Clone)/HUD";

    private static readonly string s_content = ContentLocator.Resolve(null);

    [Fact]
    public void The_game_and_the_tools_read_the_content_folder_given_and_say_which_one()
    {
        using var content = new ScratchContent(s_content);
        string id = content.WriteLevel("levels/fixtures/first", new FixtureLevel("Edited in the source")
            .Archer("ArrowRed", 1, -2.4f, FixtureLevel.FloorTop).Enemy("EnemyRed", 1, 2f, FixtureLevel.FloorTop).Stroke("ArrowRed", (-1f, -4f), (2f, -6.4f)));
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        // Only the first template of bucket 0 changes, so the remaining game data stays as
        // shipped. Levels are numbered from 1 on the command line, so "--level 1" picks index 0,
        // the fixture.
        data["m_sceneTemplatesBuckets"]![0]!["m_sceneTemplates"]![0] = id;
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var app = new AppHarness();

        int game = app.RunScript(
            """{ "steps": [ { "waitUntil": "exists", "object": "fixture(Clone)", "timeout": 10 } ] }""",
            "--scene", "game", "--content", content.Root, "--level", "1");
        // Both texts are kept before the next run replaces them: verifyOut below must start with
        // its own level line, which holds only if the game's output is no longer in app.Out.
        string gameError = app.Error;
        string gameOut = app.Out;
        int verify = app.Run("levels", "verify", "--content", content.Root, "--bucket", "0", "--level", "1", "--speed", "normal", "--skip-checks");
        string verifyOut = app.Out;
        int builtCopy = app.RunScript("""{ "steps": [ { "wait": 1 } ] }""");

        Assert.True(game == ExitCodes.Success, app.Out + gameError);
        Assert.Contains($"fletch: content from {content.Root}{Environment.NewLine}", gameError, StringComparison.Ordinal);
        Assert.Contains($"fletch: --level 1: bucket 0 level 1: {id}", gameOut, StringComparison.Ordinal);
        Assert.Equal(ExitCodes.Success, verify);
        Assert.StartsWith($"bucket 0 level 1 {id} (Edited in the source): passed", verifyOut, StringComparison.Ordinal);

        // Without --content, a build run from the clone reads the copy beside it and names the source to pass.
        Assert.Equal(ExitCodes.Success, builtCopy);
        // This was the last run, so app.Error still holds its text. s_content is what the locator
        // finds when no folder is given, while RepositoryFolders.Content is the source folder that
        // the message recommends.
        Assert.Contains($"fletch: content from {s_content} (the build's copy; --content {RepositoryFolders.Content} reads the clone's source folder)", app.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Level_takes_a_template_id_and_names_the_bucket_and_template_it_picked()
    {
        using var app = new AppHarness();

        // CurrentSceneTemplateIndex counts from 0, so level 3 is index 2. The raw string starts
        // with two dollar signs, so single braces stay JSON and only the doubled ones insert Hud.
        // The last step checks that a chosen level starts without the main menu open.
        int code = app.RunScript(
            $$"""
            { "steps": [ { "waitUntil": "exists", "object": "level_003(Clone)", "timeout": 10 },
              { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "CurrentSceneTemplateIndex", "equals": 2 },
              { "assert": "value", "object": "{{Hud}}", "component": "HUD", "member": "IsMenuOpen", "equals": false } ] }
            """,
            "--scene", "game", "--level", "levels/normal/level_003");

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
        Assert.Contains("fletch: --level levels/normal/level_003: bucket 0 level 3: levels/normal/level_003", app.Out, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_id_of_no_bucket_is_refused_with_the_reason()
    {
        using var app = new AppHarness();

        // The script only waits, so the exit code and the message come from the refused id and not
        // from a failed step.
        int code = app.RunScript("""{ "steps": [ { "wait": 1 } ] }""", "--scene", "game", "--level", "levels/normal/level_999");

        Assert.NotEqual(ExitCodes.Success, code);
        Assert.Contains("fletch: --level levels/normal/level_999: 'levels/normal/level_999' is no level template of any bucket", app.Error, StringComparison.Ordinal);
    }
}
