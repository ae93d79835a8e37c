/*
 * Checks the hard bucket in two ways: by replaying each template's reference solution, and by
 * loading the templates as built levels and inspecting their objects. The template ids are read
 * from the shipped data asset once, into a static array that the tests share. Replay goes through
 * LevelSolutionPlayer, while the mechanics and layout checks go through ShippedLevel, which
 * instantiates a level without running a frame, so positions are the designed ones. The layout
 * constants turn the HUD's percentages into world units for the last theory.
 */
using System.Numerics;
using Assets.Scripts.Game;
using TesselHelpers;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// The hard bucket (bucket 1, chosen by the remote key "hard_bucket"): its templates are won by their reference
/// solutions (easy wins are the level probe's), they use the mechanics that make them hard, and nothing of
/// the play lies under the HUD.
/// </summary>
public sealed class HardBucketTests
{
    /// <summary>
    /// Index into m_sceneTemplatesBuckets, so the asset must hold at least two buckets; with fewer,
    /// the static field below fails to initialise and the tests cannot run.
    /// </summary>
    private const int HardBucket = 1;

    /// <summary>The portrait screen through the levels' camera (orthographic size 9.6, 9:16).</summary>
    private const float HalfWidth = 9.6f * 9f / 16f;

    /// <summary>The HUD covers the top 12 % and the bottom 15 % of the screen.</summary>
    private const float PlayTop = 9.6f - (0.12f * 19.2f);
    /// <summary>
    /// The screen is 19.2 units high and centred on zero, so PlayTop is 9.6 - 2.304 = 7.296 and
    /// PlayBottom is -9.6 + 2.88 = -6.72.
    /// </summary>
    private const float PlayBottom = -9.6f + (0.15f * 19.2f);

    /// <summary>Below the top bar, the middle of the screen holds the HUD's sub-level progress (archers stand clear at the side).</summary>
    private const float ProgressBottom = 5.5f;
    /// <summary>
    /// Measured from x = 0 to each side, so the progress area spans x from -3.2 to 3.2 and counts
    /// only above ProgressBottom.
    /// </summary>
    private const float ProgressHalfWidth = 3.2f;

    private static readonly string[] s_templates = LoadHardTemplates();

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (string id in s_templates)
        {
            data.Add(id);
        }

        return data;
    }

    [Fact]
    public void The_hard_bucket_holds_at_least_nine_templates_of_its_own()
    {
        GameManagerData data = GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

        Assert.True(s_templates.Length >= 9, $"{s_templates.Length} templates");
        Assert.All(s_templates, id => Assert.StartsWith("levels/hard/", id, StringComparison.Ordinal));
        Assert.Equal(s_templates.Length, s_templates.Distinct().Count());
        // A template listed in bucket 0 as well would not be the hard bucket's own, even with the
        // right path prefix.
        Assert.Empty(s_templates.Intersect(data.m_sceneTemplatesBuckets[0].m_sceneTemplates));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void The_reference_solution_wins_with_its_coins_and_keys(string levelId)
    {
        var player = new LevelSolutionPlayer(ShotRig.ContentFolder);

        LevelReplayResult result = player.Play(levelId);

        Assert.True(result.Verified(player.LastSolution), result.ToString());
    }

    [Fact]
    public void The_bucket_uses_ropes_barrels_pushers_moving_walls_walls_several_colours_coins_and_keys()
    {
        var levels = s_templates.Select(ShippedLevel.Load).ToList();
        // Counts distinct FinishIndex values, not archers: two arrows with the same index are one
        // colour.
        static int ArrowColours(ShippedLevel level) => level.All<Car>().Select(static car => car.FinishIndex).Distinct().Count();
        // True as soon as one level holds one matching component; without a filter, its mere
        // presence is enough.
        bool Any<T>(Func<T, bool>? where = null)
            where T : class => levels.Any(level => level.All<T>().Any(where ?? (static _ => true)));

        Assert.True(levels.Count(level => ArrowColours(level) >= 2) >= 4, "several archers of different colours");
        Assert.Contains(levels, level => ArrowColours(level) >= 3);
        Assert.True(Any<RopeHolder>(), "ropes");
        Assert.True(Any<Obstacle>(static obstacle => obstacle.m_isExplosive), "barrels");
        Assert.True(Any<Car>(static car => car.IsAbleToMoveObstacles), "a pushing arrow");
        Assert.True(Any<BasicTranslator>(), "a moving wall");
        Assert.True(Any<HeadShotTrigger>(), "head zones");
        Assert.True(levels.Sum(static level => level.Descendants().Count(static node => node.Name.Contains("Wall", StringComparison.Ordinal))) >= 6, "walls that force curves");
        Assert.True(levels.Count(static level => level.Solution.m_expectedKeys > 0) >= 3, "keys");
        Assert.All(levels, static level => Assert.True(level.Solution.m_expectedCoins > 0, $"{level.Id} has no coins"));
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void Archers_targets_and_collectables_stay_clear_of_the_hud(string levelId)
    {
        ShippedLevel level = ShippedLevel.Load(levelId);
        var checkedObjects = new List<(string Name, string Kind, Vector2 At)>();
        checkedObjects.AddRange(level.All<Car>().Select(static car => (car.Name, "Car", ShippedLevel.Position(car))));
        checkedObjects.AddRange(level.All<FinishTrigger>().Select(static target => (target.Name, "Finish", ShippedLevel.Position(target))));
        checkedObjects.AddRange(level.All<Collectable>().Select(static item => (item.Name, "Collectable", ShippedLevel.Position(item))));
        // With nothing collected, the loop below would pass without checking anything.
        Assert.NotEmpty(checkedObjects);
        // Each kind gets its reach below, above and to either side of its position. A target at
        // (4, 6) reaches y = 7 and x = 4.7; 4 - 0.49 = 3.51 puts it beside the progress area, so
        // it passes all four checks.
        foreach ((string name, string kind, Vector2 at) in checkedObjects)
        {
            (float below, float above, float half) = kind switch
            {
                "Car" => (0f, 2.6f, 1f), // the archer stands on the arrow's point, about 2.5 tall
                "Finish" => (0f, 1f, 0.7f),
                _ => (0.35f, 0.35f, 0.35f),
            };
            (float x, float y) = (at.X, at.Y);
            Assert.True(y + above <= PlayTop, $"{levelId}: {name} reaches under the top HUD ({y + above})");
            // Passes for an archer, for an object beside the progress area, or for one that ends
            // below it. Only 70 % of the half width counts here, so a target needs |x| above 3.69,
            // and a collectable above 3.445, to reach higher than 5.5.
            Assert.True(kind == "Car" || Math.Abs(x) - (half * 0.7f) > ProgressHalfWidth || y + above <= ProgressBottom, $"{levelId}: {name} lies under the HUD's sub-level progress ({x}, {y + above})");
            Assert.True(y - below >= PlayBottom, $"{levelId}: {name} reaches under the bottom HUD ({y - below})");
            Assert.True(Math.Abs(x) + half <= HalfWidth, $"{levelId}: {name} leaves the screen sideways ({x})");
        }
    }

    private static string[] LoadHardTemplates() =>
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath)).m_sceneTemplatesBuckets[HardBucket].m_sceneTemplates;
}
