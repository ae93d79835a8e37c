/*
 * Checks the arithmetic and lookups of GameManagerData, and the loader that fills it from JSON.
 * Scene templates form one flat list, which the sub-level counts cut into consecutive groups, the
 * top levels; the tests convert between a template's real index and its top level and sub-level in
 * both directions. The loader tests call Parse on text or Load on a path and look at three results
 * together: the data, the list of problems and the flag for used defaults. An unreadable or
 * malformed file gives the defaults as a whole, while unknown or missing fields affect only
 * themselves.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public sealed class GameManagerDataTests
{
    /// <summary>23 templates, sub-level counts [1, 1, 2] and 5 sub-levels per further top level.</summary>
    private static GameManagerData WorkedExample() => new()
    {
        m_sceneTemplatesBuckets = [Bucket(23)],
        m_subLevelCounts = [1, 1, 2],
        m_defaultSubLevelCount = 5,
    };

    /// <summary>
    /// Names the templates prefix0, prefix1 and so on; the level arithmetic depends only on their
    /// number, and the prefix tells buckets apart.
    /// </summary>
    private static SceneTemplatesBucket Bucket(int templateCount, string prefix = "t") =>
        new() { m_sceneTemplates = [.. Enumerable.Range(0, templateCount).Select(i => $"{prefix}{i}")] };

    [Fact]
    public void Worked_example_of_the_level_arithmetic()
    {
        GameManagerData data = WorkedExample();

        // The explicit counts use 1 + 1 + 2 = 4 templates; the other 19 fill three groups of 5,
        // which makes 3 + 3 = 6 top levels and leaves 4 templates over.
        Assert.Equal(6, data.GetTopLevelCount());
        // Each top level starts where the counts before it end: 0, 1, 2, then 2 + 2 = 4, 4 + 5 = 9
        // and 9 + 5 = 14.
        Assert.Equal([0, 1, 2, 4, 9, 14], Enumerable.Range(0, 6).Select(data.GetRealLevelIndex));
        Assert.Equal(4, data.GetRealLevelIndex(3));
        // Top level 4 covers templates 9 to 13, so template 10 is its sub-level 10 - 9 = 1.
        Assert.Equal(4, data.GetTopLevelIndex(10, out int subLevel));
        Assert.Equal(1, subLevel);
        // Top level 2 covers templates 2 and 3, and top level 5 covers 14 to 18. Template 2 is
        // only the first of its pair, and 20 lies in the unused rest.
        Assert.True(data.IsLastSubLevel(3));
        Assert.True(data.IsLastSubLevel(18));
        Assert.False(data.IsLastSubLevel(2));
        Assert.False(data.IsLastSubLevel(20));
    }

    /// <summary>
    /// The rows take the edges of the groups, where an error of one would show: 3 and 4 lie on
    /// either side of the last explicit count, and 18 is the last template that belongs to a top
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 2, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(4, 3, 0)]
    [InlineData(8, 3, 4)]
    [InlineData(18, 5, 4)]
    public void Every_template_of_a_top_level_maps_back_to_it(int realLevel, int expectedTopLevel, int expectedSubLevel)
    {
        GameManagerData data = WorkedExample();

        Assert.Equal(expectedTopLevel, data.GetTopLevelIndex(realLevel, out int subLevel));
        Assert.Equal(expectedSubLevel, subLevel);
    }

    /// <summary>
    /// Templates 19 to 22 exist but cannot fill a group of 5, and 500 lies beyond the list; both
    /// get the same answer of -1, sub-level 0 and one log line.
    /// </summary>
    [Theory]
    [InlineData(19)]
    [InlineData(22)]
    [InlineData(500)]
    public void Templates_after_the_last_whole_group_belong_to_no_top_level(int realLevel)
    {
        GameManagerData data = WorkedExample();
        var log = new List<string>();

        // A game manager of an earlier test may have switched the engine log off.
        Log.Reset();
        Log.Sink = (_, message) => log.Add(message);
        try
        {
            Assert.Equal(-1, data.GetTopLevelIndex(realLevel, out int subLevel));
            Assert.Equal(0, subLevel);
            Assert.Single(log, line => line == $"cannot get top level index for real level index '{realLevel}'");
            Assert.False(data.IsLastSubLevel(realLevel));
        }
        finally
        {
            // The log is static; without the reset, also after a failed assertion, later tests
            // would go on writing into this test's list.
            Log.Reset();
        }
    }

    [Fact]
    public void Without_explicit_counts_every_top_level_has_the_default_count()
    {
        var data = new GameManagerData { m_sceneTemplatesBuckets = [Bucket(12)], m_defaultSubLevelCount = 4 };

        // 12 templates in groups of 4 make 3 top levels, starting at 0, 4 and 8; template 9 is
        // thus sub-level 1 of top level 2, and 11 ends it.
        Assert.Equal(3, data.GetTopLevelCount());
        Assert.Equal(8, data.GetRealLevelIndex(2));
        Assert.Equal(2, data.GetTopLevelIndex(9, out int subLevel));
        Assert.Equal(1, subLevel);
        Assert.True(data.IsLastSubLevel(11));
    }

    [Fact]
    public void A_default_count_of_zero_leaves_only_the_explicit_top_levels()
    {
        var data = new GameManagerData { m_sceneTemplatesBuckets = [Bucket(10)], m_subLevelCounts = [2, 3], m_defaultSubLevelCount = 0 };

        // The explicit counts cover templates 0 to 4. A default of 0 adds no group after them, so
        // 5 to 9 belong to no top level and 5 cannot be a last sub-level.
        Assert.Equal(2, data.GetTopLevelCount());
        Assert.True(data.IsLastSubLevel(4));
        Assert.False(data.IsLastSubLevel(5));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 2)]
    public void The_difficulty_bucket_is_pulled_into_range_and_written_back(int bucket, int expectedBucket)
    {
        var data = new GameManagerData
        {
            m_sceneTemplatesBuckets = [Bucket(2, "easy"), Bucket(3, "normal"), Bucket(4, "hard")],
            difficulty_bucket = bucket,
        };

        // Reading the templates has a side effect: the corrected bucket index is stored in the
        // data, so this call must come before the check of difficulty_bucket. With three buckets
        // -3 becomes 0 and 7 becomes 2.
        string[] templates = data.GetSceneTemplates();

        Assert.Equal(expectedBucket, data.difficulty_bucket);
        // The caller gets the bucket's own array and not a copy, so a change to the result would
        // change the data.
        Assert.Same(data.m_sceneTemplatesBuckets[expectedBucket].m_sceneTemplates, templates);
    }

    [Fact]
    public void Without_buckets_there_are_no_templates()
    {
        var data = new GameManagerData { difficulty_bucket = 2 };

        Assert.Empty(data.GetSceneTemplates());
        // An index of 2 is set back to 0 even though there is no bucket 0 to read.
        Assert.Equal(0, data.difficulty_bucket);
        Assert.Equal(0, data.GetTopLevelCount());
    }

    [Fact]
    public void Car_colours_are_taken_by_finish_index()
    {
        var data = new GameManagerData { m_carColors = [Color.White, Color.Red, Color.Blue] };

        Assert.Equal(Color.Blue, data.GetColorByCarFinishIndex(2));
        // Index 3 lies one past the three colours and gives the first colour, so more finishing
        // cars than colours cause no error.
        Assert.Equal(Color.White, data.GetColorByCarFinishIndex(3));
        Assert.Equal(data.m_ragdollForceScale2D, data.GetRagdollForceScale());
    }

    [Theory]
    [InlineData(2, new int[0], false)]
    [InlineData(3, new int[0], true)]
    [InlineData(5, new[] { 0 }, false)]
    public void A_tutorial_is_active_from_its_level_count_until_completed(int completedLevels, int[] completedTutorials, bool expected)
    {
        var data = new GameManagerData
        {
            m_tutorialObjDatas = [new TutorialObjData { id = "tut_skin", minCompletedLevels = 3 }, new TutorialObjData { id = "tut_skin", minCompletedLevels = 0 }],
        };
        // Completed tutorials are saved by their index in m_tutorialObjDatas and not by id, so
        // reordering that array changes what an existing save means.
        var save = new SaveData { m_levelsCompletedCount = completedLevels, m_completedTutorials = [.. completedTutorials] };

        Assert.Equal(expected, data.IsTutorialActive("tut_skin", out int index, save));
        // The index is filled in for an inactive tutorial too; only an unknown id gives -1.
        Assert.Equal(0, index);
        Assert.Equal(expected, data.IsAnyTutorialActive(save));
        Assert.False(data.IsTutorialActive("tut_shop", out int missing, save));
        Assert.Equal(-1, missing);
    }

    [Fact]
    public void The_game_data_asset_loads_without_problems()
    {
        // This reads the real content file, so an edit of the game data can fail this test without
        // any change of code.
        string path = Path.Combine(RepositoryFolders.Content, GameManagerDataLoader.AssetPath);

        GameManagerData data = GameManagerDataLoader.Load(path, out IReadOnlyList<string> problems, out bool usedDefaults);

        // Unknown field names count as problems, so a misspelt field in the asset fails here as
        // well.
        Assert.Empty(problems);
        Assert.False(usedDefaults);
        Assert.Equal(2, data.m_sceneTemplatesBuckets.Length);
        Assert.True(data.GetTopLevelCount() > 0);
        // The rewards in the asset and the constant in code have to be changed together.
        Assert.Equal(GameConstants.MaxDailyRewardsToUnlock, data.m_dailyRewardItems.Length);
        Assert.Contains(data.m_tutorialObjDatas, tutorial => tutorial.id == "tut_skin");
        Assert.Equal(5, data.m_carColors.Length);
        Assert.Equal(new Vector2(0f, -10f), data.m_finishGroundCheckRagdollForce);
    }

    [Fact]
    public void Missing_fields_keep_their_defaults()
    {
        const string json = """
            {
              "m_minFPS": 24,
              "m_sceneTemplatesBuckets": [ { "m_sceneTemplates": [ "levels/a", "levels/b" ] } ],
              "m_vibrationSettings": { "drawHapticType": 0 },
              "m_carColors": [ "#FF000080", [0, 1, 0] ],
              "m_lineRendererRotation": [90, 0, 45],
              "m_screenShakeCrash": { "amount": 0.5 },
              // comments and trailing commas are accepted, as designers write them
              "m_dailyRewardItems": [ { "numCoins": 10 }, ],
            }
            """;

        GameManagerData data = GameManagerDataLoader.Parse(json, "game-data.json", out IReadOnlyList<string> problems, out bool usedDefaults);

        Assert.Empty(problems);
        Assert.False(usedDefaults);
        Assert.Equal(24, data.m_minFPS);
        Assert.Equal(["levels/a", "levels/b"], data.GetSceneTemplates());
        Assert.Equal(0, data.m_vibrationSettings.drawHapticType);
        // The object in the file names only drawHapticType; its other members keep their defaults
        // instead of becoming zero.
        Assert.Equal(5, data.m_vibrationSettings.hitEnemyHapticType);
        Assert.Equal(0.1f, data.m_vibrationSettings.drawVibrationTimeInterval);
        // The last two hex digits are the alpha value: 80 is 128 of 255. Colours may also be given
        // as arrays of numbers, as in the next entry.
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), data.m_carColors[0]);
        Assert.Equal(new Color(0f, 1f, 0f), data.m_carColors[1]);
        Assert.Equal(new Vector3(90f, 0f, 45f), data.m_lineRendererRotation);
        Assert.Equal(0.5f, data.m_screenShakeCrash.amount);
        Assert.Equal(0.1f, data.m_screenShakeCrash.duration);
        // The reward names only its coins, and the skin index it leaves out reads as -1 and not as
        // 0, which would be a valid index.
        Assert.Equal(-1, data.m_dailyRewardItems[0].skinIndex);

        // Untouched fields: the values of a new asset.
        var defaults = new GameManagerData();
        Assert.Equal(defaults.interstitial_timer, data.interstitial_timer);
        Assert.Equal(5, data.m_defaultSubLevelCount);
        Assert.Equal(0.9f, data.m_randomGiftChanceCoin);
        Assert.Equal(new Vector2(0f, -10f), data.m_finishGroundCheckRagdollForce);
        Assert.Equal(GameManagerData.StudioWebPage, data.m_velloquinFacebookURL);
    }

    /// <summary>
    /// The rows cover a missing value, a wrong type, a colour too short to read, three numbers for
    /// a two-part vector and an array as the root. The number is the one-based line of the mistake.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"m_minFPS\": 24,\n  \"m_coinsFixedAmountOnLevelCompleted\": ,\n}", 3)]
    [InlineData("{\n  \"m_minFPS\": \"thirty\"\n}", 2)]
    [InlineData("{\n  \"m_carColors\": [\"#12\"]\n}", 2)]
    [InlineData("{\n\n\n  \"m_finishGroundCheckRagdollForce\": [1, 2, 3]\n}", 4)]
    [InlineData("[1, 2]", 1)]
    public void A_malformed_file_is_reported_with_path_and_line_and_the_defaults_apply(string json, int line)
    {
        GameManagerData data = GameManagerDataLoader.Parse(json, "content/data/game-data.json", out IReadOnlyList<string> problems, out bool usedDefaults);

        Assert.True(usedDefaults);
        string problem = Assert.Single(problems);
        Assert.StartsWith($"content/data/game-data.json({line},", problem);
        // The first row contains a valid m_minFPS of 24 before the mistake, yet the default of 30
        // is expected: nothing read from a malformed file is kept.
        Assert.Equal(30, data.m_minFPS);
        Assert.Empty(data.m_carColors);
    }

    [Fact]
    public void Unknown_fields_are_reported_and_the_rest_applies()
    {
        // Field names are case-sensitive: m_minFps is unknown and leaves m_minFPS at 30, while
        // m_adRewardKeys beside it is applied.
        GameManagerData data = GameManagerDataLoader.Parse("{ \"m_minFps\": 20, \"m_adRewardKeys\": 4 }", "data.json", out IReadOnlyList<string> problems, out bool usedDefaults);

        Assert.False(usedDefaults);
        Assert.Equal(["data.json: unknown game data field 'm_minFps' is ignored"], problems);
        Assert.Equal(4, data.m_adRewardKeys);
        Assert.Equal(30, data.m_minFPS);
    }

    [Fact]
    public void Explicit_nulls_read_as_empty_values()
    {
        GameManagerData data = GameManagerDataLoader.Parse(
            "{ \"m_sceneTemplatesBuckets\": [null, { \"m_sceneTemplates\": null }], \"m_dailyRewardItems\": null, \"m_vibrationSettings\": null }",
            "data.json",
            out _,
            out bool usedDefaults);

        Assert.False(usedDefaults);
        // Both buckets, the null one and the one with null templates, give an empty array, so
        // callers need no null check.
        Assert.Empty(data.GetSceneTemplates());
        Assert.Empty(data.m_dailyRewardItems);
        Assert.Equal(5, data.m_vibrationSettings.coinCollectHapticType);
    }

    [Fact]
    public void A_missing_file_is_reported_and_the_defaults_apply()
    {
        GameManagerData data = GameManagerDataLoader.Load("/nonexistent/game-data.json", out IReadOnlyList<string> problems, out bool usedDefaults);

        Assert.True(usedDefaults);
        // Load does not throw for a missing file; the failure shows only in the single problem and
        // the flag.
        Assert.StartsWith("/nonexistent/game-data.json: cannot read", Assert.Single(problems));
        Assert.Equal(50, data.m_coinsFixedAmountOnLevelCompleted);
    }
}
