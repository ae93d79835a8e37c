using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// The normal bucket as the game plays it (bucket 0 of the data asset): every level won by its reference solution
/// with the coins and keys it promises, and enough keys for the first chest room. Its grouping is checked with every
/// bucket (<see cref="BucketGroupingTests"/>), easy wins by the level probe over every shipped level.
/// </summary>
public sealed class NormalBucketTests
{
    private static readonly GameManagerData s_data =
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

    private static string[] Bucket => s_data.m_sceneTemplatesBuckets[0].m_sceneTemplates;

    public static TheoryData<string> BucketLevels() => [.. Bucket];

    [Fact]
    public void The_bucket_holds_at_least_24_distinct_levels()
    {
        Assert.True(Bucket.Length >= 24, $"{Bucket.Length} levels");
        Assert.Equal(Bucket.Length, Bucket.Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(BucketLevels))]
    public void The_reference_solution_wins_with_the_promised_coins_and_keys(string levelId)
    {
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        LevelReplayResult result = player.Play(levelId);

        Assert.True(result.Verified(player.LastSolution), result.ToString());
    }

    [Fact]
    public void Enough_keys_lie_in_the_top_levels_before_the_first_chest_room_to_open_it()
    {
        GameManagerData data = Grouping();
        int levelsBeforeChest = data.GetRealLevelIndex(s_data.m_randomChestsMinLevelCount);
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        long keys = 0;
        foreach (string levelId in Bucket.Take(levelsBeforeChest))
        {
            LevelReplayResult result = player.Play(levelId);
            Assert.True(result.Won, result.ToString());
            keys += result.Keys;
        }

        Assert.True(keys >= 3, $"{keys} keys in the first {levelsBeforeChest} levels");
    }

    /// <summary>A fresh data asset with the bucket list and grouping of the shipped one (bucket 0 active).</summary>
    private static GameManagerData Grouping() => new()
    {
        m_sceneTemplatesBuckets = s_data.m_sceneTemplatesBuckets,
        m_subLevelCounts = s_data.m_subLevelCounts,
        m_defaultSubLevelCount = s_data.m_defaultSubLevelCount,
    };
}
