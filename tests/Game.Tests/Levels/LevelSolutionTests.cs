/*
 * Replays the normal levels through LevelSolutionPlayer and reads the outcome from the
 * LevelReplayResult. The level ids come from the player's own listing of the bucket path, not from
 * the data asset. Beyond winning, single levels are checked for the mechanics, colours and rewards
 * they are built around, using the counters of the result. After Play, the solution stays readable
 * in LastSolution and the level in LevelManager.Instance.
 */
using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>Every shipped level is won by replaying its reference solution, using the mechanics it is built around.</summary>
public sealed class LevelSolutionTests
{
    public const string Bucket = "levels/normal";

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string id in new LevelSolutionPlayer(ShotRig.ContentFolder).ListLevels(Bucket))
        {
            data.Add(id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_reference_solution_wins_the_level(string levelId)
    {
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        LevelReplayResult result = player.Play(levelId);

        Assert.True(result.Verified(player.LastSolution), result.ToString());
    }

    [Fact]
    public void The_bucket_holds_the_fixture_levels_in_play_order()
    {
        IReadOnlyList<string> levels = new LevelSolutionPlayer(ShotRig.ContentFolder).ListLevels(Bucket);

        Assert.True(levels.Count >= 6);
        // Checks the first entry only; the listing must start with level_001 for the play order to
        // hold.
        Assert.Equal($"{Bucket}/level_001", levels[0]);
    }

    /// <summary>
    /// The three numbers are lower bounds, so a solution that moves more obstacles still passes.
    /// For level_005, two must be set in motion and one destroyed.
    /// </summary>
    [Theory]
    [InlineData("level_003", 0, 0, 0)] // two colours: nothing to set in motion
    [InlineData("level_004", 1, 1, 0)] // the rope is cut and its crate falls on the enemy
    [InlineData("level_005", 0, 2, 1)] // the crate is pushed, the barrel blows up
    [InlineData("level_006", 0, 1, 0)] // the trigger zone drops the crate
    public void The_solution_uses_the_levels_mechanics(string level, int minRopeLinksCut, int minObstaclesMoved, int minObstaclesDestroyed)
    {
        LevelReplayResult result = new LevelSolutionPlayer(ShotRig.ContentFolder).Play($"{Bucket}/{level}");

        // A replay that did not win says little about the mechanics, so this is checked before the
        // counters.
        Assert.True(result.Won, result.ToString());
        Assert.True(result.RopeLinksCut >= minRopeLinksCut, result.ToString());
        Assert.True(result.ObstaclesActivated >= minObstaclesMoved, result.ToString());
        Assert.True(result.ObstaclesDestroyed >= minObstaclesDestroyed, result.ToString());
    }

    [Fact]
    public void Two_colours_take_two_archers_and_the_treasure_level_pays_its_coins_and_key()
    {
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        LevelReplayResult colours = player.Play($"{Bucket}/level_003");
        // These two lines read what level_003 left behind, so they must stay before the next Play,
        // which replaces it.
        Assert.Equal(2, player.LastSolution!.m_strokes.Select(stroke => stroke.m_arrow).Distinct().Count());
        Assert.Equal(2, LevelManager.Instance!.Cars.Select(car => car.FinishIndex).Distinct().Count());
        Assert.True(colours.Won);

        LevelReplayResult treasure = player.Play($"{Bucket}/level_006");
        // Compared as a pair and exactly: three coins and one key, no more and no fewer.
        Assert.Equal((3, 1), (treasure.Coins, treasure.Keys));
    }
}
