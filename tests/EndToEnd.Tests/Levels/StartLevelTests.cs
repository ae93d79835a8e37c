/*
 * Starts the game through the app harness with different level options and checks where it lands.
 * Three of the tests pass a JSON script that waits and then asserts on live objects, so the exit
 * code carries the verdict and the captured output becomes the failure message. The last one runs
 * without a script, because the command line itself must be refused.
 */
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>"fletch --level N" starts the game in template N of the active bucket with the in-level HUD.</summary>
public sealed class StartLevelTests
{
    /// <summary>
    /// Scene path of the HUD object. The scripts insert it through double braces, since the $$ raw
    /// strings leave single braces to the JSON.
    /// </summary>
    private const string Hud = "GameManager(Clone)/GameUIManager(Clone)/HUD";

    [Theory]
    [InlineData("0", 3)]
    [InlineData("1", 2)]
    [InlineData("1", 5)]
    public void The_game_starts_in_the_chosen_template_of_the_active_bucket_without_the_menu(string hardBucket, int level)
    {
        using var app = new AppHarness();
        // The active bucket is chosen by this remote config file, not by an option, so the file
        // has to be passed along with --remote-config.
        string remote = app.WriteFile("remote.json", $$"""{ "hard_bucket": "{{hardBucket}}" }""");
        // Levels count from 1 and the template array from 0, so level 3 reads index 2, the same
        // number the script expects in CurrentSceneTemplateIndex. Only the last part of the
        // template id is kept, because the script looks for an object of that name with "(Clone)"
        // added.
        string template = Path.GetFileName(Templates(int.Parse(hardBucket, System.Globalization.CultureInfo.InvariantCulture))[level - 1]);

        int code = app.RunScript(
            $$"""
            { "steps": [ { "wait": 240 },
              { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "CurrentSceneTemplateIndex", "equals": {{level - 1}} },
              { "assert": "exists", "object": "{{template}}(Clone)", "label": "the template of the active bucket" },
              { "assert": "value", "object": "{{Hud}}", "component": "HUD", "member": "IsMenuOpen", "equals": false }
            ] }
            """,
            "--scene", "game", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--remote-config", remote);

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
    }

    [Fact]
    public void Without_level_the_game_starts_at_the_saved_level_in_the_main_menu()
    {
        using var app = new AppHarness();

        // With no --level the index must be 0, just as for level 1, so StartedInChosenLevel and
        // the open menu are what tell the two starts apart.
        int code = app.RunScript(
            $$"""
            { "steps": [ { "wait": 480 },
              { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "CurrentSceneTemplateIndex", "equals": 0 },
              { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "StartedInChosenLevel", "equals": false },
              { "assert": "value", "object": "{{Hud}}", "component": "HUD", "member": "IsMenuOpen", "equals": true }
            ] }
            """,
            "--scene", "game");

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
    }

    [Fact]
    public void A_level_beyond_the_bucket_starts_at_level_1_in_the_level()
    {
        using var app = new AppHarness();

        // 999 falls back to index 0, yet the menu must stay closed: the option still counts as a
        // chosen level even when its number is out of range.
        int code = app.RunScript(
            $$"""
            { "steps": [ { "wait": 240 },
              { "assert": "value", "object": "GameManager(Clone)", "component": "GameManager", "member": "CurrentSceneTemplateIndex", "equals": 0 },
              { "assert": "value", "object": "{{Hud}}", "component": "HUD", "member": "IsMenuOpen", "equals": false }
            ] }
            """,
            "--scene", "game", "--level", "999");

        Assert.True(code == ExitCodes.Success, app.Out + app.Error);
    }

    [Fact]
    public void Level_cannot_start_a_sample_scene()
    {
        using var app = new AppHarness();

        // The combination must give the usage exit code, and the error text must name the option
        // at fault.
        Assert.Equal(ExitCodes.Usage, app.Run("--headless", "--scene", "sample", "--level", "2"));
        Assert.Contains("--level", app.Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reads the bucket from the shipped game data, so the expected names follow the content when
    /// templates are reordered or replaced.
    /// </summary>
    private static string[] Templates(int bucket) =>
        GameManagerDataLoader.Load(Path.Combine(ContentLocator.Resolve(null), GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[bucket].m_sceneTemplates;
}
