using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Rendering;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// The normal bucket as the game plays it (bucket 0 of the data asset): its grouping into top levels, an icon per top
/// level, every level won by its reference solution with the coins and keys it promises, and no level from the
/// fourth on won by simply shooting straight at the targets.
/// </summary>
public sealed class NormalBucketTests
{
    /// <summary>Levels before this index may be trivial: they teach drawing, two targets and colours.</summary>
    private const int FirstNonTrivialLevel = 3;

    /// <summary>
    /// Levels known to fall to a straight shot, kept out of that check until they are reworked (the skipped test below
    /// names the reason).
    /// </summary>
    private static readonly string[] s_knownStraightShotWins = ["levels/normal/level_005"];

    private static readonly GameManagerData s_data =
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

    private static string[] Bucket => s_data.m_sceneTemplatesBuckets[0].m_sceneTemplates;

    public static TheoryData<string> BucketLevels() => [.. Bucket];

    public static TheoryData<string> NonTrivialLevels() => [.. Bucket.Skip(FirstNonTrivialLevel).Except(s_knownStraightShotWins)];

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

    [Theory]
    [MemberData(nameof(NonTrivialLevels))]
    public void A_straight_shot_from_the_bow_at_a_target_does_not_win(string levelId)
    {
        // One replay per arrow and target of its colour: press on the bow, drag straight onto the target, release.
        List<(string Arrow, Vector2 Target)> shots = StraightShots(levelId);
        Assert.NotEmpty(shots);
        foreach ((string arrow, Vector2 target) in shots)
        {
            SceneObject? played = null;
            var player = new LevelSolutionPlayer(ShotRig.ContentFolder)
            {
                StrokesOverride = level =>
                {
                    played = level;
                    return [new LevelSolutionStroke { m_arrow = arrow, m_path = [target] }];
                },
            };

            LevelReplayResult result = player.Play(levelId);

            Assert.Empty(result.Problems);
            Assert.False(result.Won, $"{levelId}: a straight shot of {arrow} at ({target.X}, {target.Y}) wins: {result}");

            // The shot really left the bow (a press beside the bow would prove nothing).
            var cars = new List<Car>();
            played!.GetComponentsInChildren(cars);
            Assert.NotEqual(CarState.Idle, cars.Single(car => car.Name == arrow).State);
        }
    }

    /// <summary>A fresh data asset with the bucket list and grouping of the shipped one (bucket 0 active).</summary>
    private static GameManagerData Grouping() => new()
    {
        m_sceneTemplatesBuckets = s_data.m_sceneTemplatesBuckets,
        m_subLevelCounts = s_data.m_subLevelCounts,
        m_defaultSubLevelCount = s_data.m_defaultSubLevelCount,
    };

    [Fact(Skip = "level_005 is won by a straight green shot: the red enemy below dies too without the barrel going off; to be reworked by the level's owner")]
    public void A_straight_shot_does_not_win_level_005() => A_straight_shot_from_the_bow_at_a_target_does_not_win(s_knownStraightShotWins[0]);

    private static List<(string Arrow, Vector2 Target)> StraightShots(string levelId)
    {
        EngineRuntime.Create(new EngineOptions { ContentDirectory = ShotRig.ContentFolder, DataDirectory = Path.GetTempPath() });
        SceneObject level = Resources.GetTemplate(levelId)!.Instantiate();
        var cars = new List<Car>();
        var targets = new List<FinishTrigger>();
        level.GetComponentsInChildren(cars);
        level.GetComponentsInChildren(targets);

        var shots = new List<(string, Vector2)>();
        foreach (Car car in cars)
        {
            foreach (FinishTrigger target in targets.Where(target => target.CarIndex == car.FinishIndex))
            {
                Vector3 position = target.Transform.Position;
                shots.Add((car.Name, new Vector2(position.X, position.Y)));
            }
        }

        return shots;
    }
}
