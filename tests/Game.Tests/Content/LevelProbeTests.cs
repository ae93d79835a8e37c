using Assets.Scripts.Game;
using Fletch.Game.Tests.Gameplay;
using Fletch.Testing.LevelFixtures;

namespace Fletch.Game.Tests.Content;

/// <summary>
/// The level probe tries what a player tries first: every shipped level holds against the attempts it was not
/// designed for, and on small fixture levels the probe finds each kind of easy win.
/// </summary>
public sealed class LevelProbeTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        GameManagerData game = GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));
        foreach (SceneTemplatesBucket bucket in game.m_sceneTemplatesBuckets)
        {
            foreach (string id in bucket.m_sceneTemplates)
            {
                data.Add(id);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void A_shipped_level_holds_against_the_easy_attempts_it_was_not_designed_for(string levelId)
    {
        LevelProbeReport report = new LevelProbe(ShotRig.ContentFolder).Probe(levelId);

        Assert.Empty(report.Problems);
        Assert.False(report.Falls, $"{levelId} falls to {(report.Falls ? report.Wins[0].ToString() : string.Empty)}");
    }

    /// <summary>Fixture levels, each open to one kind of easy attempt (or to none the probe may try).</summary>
    public static TheoryData<string, LevelProbeAttemptKind> Fixtures() => new()
    {
        { "straight", LevelProbeAttemptKind.StraightShot },
        { "line", LevelProbeAttemptKind.TargetLine },
        { "two-colours", LevelProbeAttemptKind.Combination },
        { "extra-drawing", LevelProbeAttemptKind.SolutionStroke },
        { "straight-taught", LevelProbeAttemptKind.None },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_probe_finds_the_easy_win_a_fixture_is_open_to(string fixture, LevelProbeAttemptKind expected)
    {
        using var content = new ScratchContent(ShotRig.ContentFolder);
        string id = content.WriteLevel(FixtureLevel.Id(fixture), Build(fixture));

        LevelSolutionPlayer solution = new(content.Root);
        LevelReplayResult reference = solution.Play(id);
        LevelProbeReport report = new LevelProbe(content.Root) { StopAtFirstWin = false }.Probe(id);

        Assert.True(reference.Verified(solution.LastSolution), $"the fixture's own solution: {reference}");
        Assert.Empty(report.Problems);
        if (expected == LevelProbeAttemptKind.None)
        {
            Assert.True(report.Holds, string.Join("; ", report.Wins));
            return;
        }

        Assert.True(report.Falls, $"{fixture} holds against {report.AttemptsTried} attempts");
        Assert.All(report.Wins, win => Assert.Equal(expected, win.Kind));
    }

    private static FixtureLevel Build(string fixture)
    {
        const float LedgeTop = -2.5f;
        float floor = FixtureLevel.FloorTop;
        return fixture switch
        {
            // One red archer and one red enemy in the open, won by a curve over it: a straight shot wins too.
            "straight" => new FixtureLevel("Straight").Archer("ArrowRed", 1, -4f, floor).Enemy("EnemyRed", 1, 2f, floor)
                .Stroke("ArrowRed", (-2f, -3f), (1f, -3f), (2f, -6.4f)),

            // The same, meant to teach the straight shot.
            "straight-taught" => new FixtureLevel("Straight").Archer("ArrowRed", 1, -4f, floor).Enemy("EnemyRed", 1, 2f, floor)
                .Stroke("ArrowRed", (2f, -6.4f)).ProbeAllows(nameof(LevelProbeAttemptKind.StraightShot)),

            // Two red enemies, one on the floor, one high on a ledge: no straight shot gets both, a line through them does.
            "line" => new FixtureLevel("Line").Ground("Ledge", 4.1f, LedgeTop - 0.4f, 1.6f, 0.8f)
                .Archer("ArrowRed", 1, -4f, floor).Enemy("EnemyLow", 1, 0f, floor).Enemy("EnemyHigh", 1, 3.5f, LedgeTop)
                .Stroke("ArrowRed", (0f, -6.4f), (1.5f, -1f), (3.5f, -1.6f)),

            // A red pair on the floor and a blue pair on ledges: one straight shot each wins.
            "two-colours" => new FixtureLevel("Two colours").Ground("LedgeLeft", -3.5f, LedgeTop - 0.4f, 3f, 0.8f).Ground("LedgeRight", 3.5f, LedgeTop - 0.4f, 3f, 0.8f)
                .Archer("ArrowRed", 1, -4f, floor).Enemy("EnemyRed", 1, 2f, floor)
                .Archer("ArrowBlue", 2, -4f, LedgeTop).Enemy("EnemyBlue", 2, 3.5f, LedgeTop)
                .Stroke("ArrowRed", (-1f, -4f), (2f, -6.4f)).Stroke("ArrowBlue", (0f, 1f), (3.5f, -1.6f)),

            // A solution whose first drawing is a miss: its second drawing alone wins.
            "extra-drawing" => new FixtureLevel("Extra drawing").Archer("ArrowRed", 1, -4f, floor).Enemy("EnemyRed", 1, 2f, floor)
                .Stroke("ArrowRed", (-3.4f, 2f)).Stroke("ArrowRed", (2f, -6.4f))
                .ProbeAllows(nameof(LevelProbeAttemptKind.StraightShot), nameof(LevelProbeAttemptKind.TargetLine), nameof(LevelProbeAttemptKind.Combination)),

            _ => throw new ArgumentOutOfRangeException(nameof(fixture), fixture, "no such fixture"),
        };
    }
}
