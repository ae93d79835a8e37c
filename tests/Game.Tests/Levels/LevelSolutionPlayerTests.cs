/*
 * Feeds LevelSolutionPlayer small broken levels and checks that Play returns a result naming the
 * problem instead of throwing. The constructor writes the templates into a temporary content
 * folder, each theory case replays one of them by id, and Dispose removes the folder.
 */
using Assets.Scripts.Game;

namespace Fletch.Game.Tests.Levels;

/// <summary>What the replay reports for levels that cannot be verified.</summary>
public sealed class LevelSolutionPlayerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the random suffix gives every case a folder
    /// of its own and parallel runs do not collide.
    /// </summary>
    private readonly string m_content = Path.Combine(Path.GetTempPath(), "fletch-replay-tests-" + Guid.NewGuid().ToString("N"));

    public LevelSolutionPlayerTests()
    {
        // This level has both required components but neither targets nor strokes, so it gets past
        // the component check and fails at a later one.
        Write("levels/test/no_targets.json", """{ "name": "Level", "components": [ { "type": "LevelManager" }, { "type": "LevelSolution" } ] }""");
        Write("levels/test/no_solution.json", """{ "name": "Level", "components": [ { "type": "LevelManager" } ] }""");
        Write("levels/test/wrong_arrow.json", """
            { "name": "Level", "components": [ { "type": "LevelManager" },
              { "type": "LevelSolution", "m_strokes": [ { "m_arrow": "Nobody", "m_path": [ [1, 1] ] } ] } ] }
            """);
    }

    public void Dispose()
    {
        // An IOException, such as a file still being open, must not fail a test that has passed;
        // other exceptions still surface.
        try
        {
            Directory.Delete(m_content, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("levels/test/missing", "no such level template")]
    [InlineData("levels/test/no_solution", "needs a LevelManager and a LevelSolution")]
    [InlineData("levels/test/wrong_arrow", "names the arrow 'Nobody'")]
    [InlineData("levels/test/no_targets", "won or a target died before anything was drawn")]
    public void A_level_that_cannot_be_replayed_is_reported_and_not_verified(string levelId, string problem)
    {
        var player = new LevelSolutionPlayer(m_content);

        LevelReplayResult result = player.Play(levelId);

        Assert.False(result.Verified(player.LastSolution));
        // The expected text is only a part of the message, so the wording around it may change.
        Assert.Contains(result.Problems, line => line.Contains(problem, StringComparison.Ordinal));
    }

    private void Write(string relativePath, string text)
    {
        string path = Path.Combine(m_content, relativePath);
        // WriteAllText does not create missing folders, so the levels/test path has to exist
        // first.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
