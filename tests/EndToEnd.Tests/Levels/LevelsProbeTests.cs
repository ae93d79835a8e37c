/*
 * Builds two fixture levels with the same archer and enemy, one of which declares that a straight
 * shot may win it, and makes them the only levels of a scratch content folder. The probe then runs
 * over both and over the second alone, and its report and exit codes are compared.
 */
using System.Text.Json.Nodes;
using Assets.Scripts.Game;
using Fletch.Cli;
using Fletch.Engine.Content;
using Fletch.Testing.LevelFixtures;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>"fletch levels probe" reports the levels that fall to an easy attempt, with the attempt, and exits 1 when any does.</summary>
public sealed class LevelsProbeTests
{
    private static readonly string s_content = ContentLocator.Resolve(null);

    [Fact]
    public void A_level_that_falls_is_reported_with_the_winning_drawings_and_one_that_holds_passes()
    {
        using var content = new ScratchContent(s_content);
        // Both fixtures: one red archer, one red enemy in the open, a solution over the top; only the second is
        // meant to teach the straight shot.
        string open = content.WriteLevel("levels/fixtures/open", new FixtureLevel("In the open")
            .Archer("ArrowRed", 1, -4f, FixtureLevel.FloorTop).Enemy("EnemyRed", 1, 2f, FixtureLevel.FloorTop)
            .Stroke("ArrowRed", (-2f, -3f), (1f, -3f), (2f, -6.4f)));
        string taught = content.WriteLevel("levels/fixtures/taught", new FixtureLevel("Taught")
            .Archer("ArrowRed", 1, -4f, FixtureLevel.FloorTop).Enemy("EnemyRed", 1, 2f, FixtureLevel.FloorTop)
            .Stroke("ArrowRed", (2f, -6.4f)).ProbeAllows(nameof(LevelProbeAttemptKind.StraightShot)));
        JsonObject data = JsonNode.Parse(File.ReadAllText(Path.Combine(s_content, GameManagerDataLoader.AssetPath)))!.AsObject();
        // Replacing the whole bucket list leaves two levels to probe, so the number of report
        // lines and the totals are known exactly.
        data["m_sceneTemplatesBuckets"] = new JsonArray(new JsonObject { ["m_sceneTemplates"] = new JsonArray(open, taught) });
        content.Write(GameManagerDataLoader.AssetPath, data.ToJsonString());
        using var app = new AppHarness();

        int all = app.Run("levels", "probe", "--content", content.Root);
        string[] lines = app.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Without the first level nothing falls, so the same content now gives the success code.
        int second = app.Run("levels", "probe", "--content", content.Root, "--level", "2");

        Assert.Equal(ExitCodes.Failure, all);
        // Four lines: the fallen level, the drawing that won it, the level that holds, and the
        // totals.
        Assert.Equal(4, lines.Length);
        Assert.StartsWith($"bucket 0 level 1 {open} (In the open): FALLS to straight shot of ArrowRed at EnemyRed", lines[0], StringComparison.Ordinal);
        Assert.Equal("wins: straight shot of ArrowRed at EnemyRed: [{ \"m_arrow\": \"ArrowRed\", \"m_path\": [[2, -6.45]] }]", lines[1]);
        // The straight shot that this level allows is not counted against it, which leaves 0
        // attempts, and the line names the allowed kind.
        Assert.Equal($"bucket 0 level 2 {taught} (Taught): holds against 0 easy attempts (meant to fall to: StraightShot)", lines[2]);
        Assert.Equal("1 hold, 1 fall", lines[3]);
        Assert.Equal(ExitCodes.Success, second);
        Assert.EndsWith("1 hold, 0 fall", app.Out.TrimEnd(), StringComparison.Ordinal);
    }
}
