/*
 * Shows the hint of a running level and compares the lines that appear with what should have been
 * drawn. Start instantiates a template, makes it the game's current level and runs a few frames;
 * the test then calls ShowHint, lets the appear time pass and collects the lines through
 * DrawnLines. One theory does this for the templates of all shipped buckets, and one fact uses an
 * inline template whose own hint differs visibly from its solution.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Rendering;
using Fletch.Game.Tests.Gameplay;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// The hint a level shows: its reference solution, one line per drawing from the arrow's bow through the drag points,
/// unless the template names a hint object of its own.
/// </summary>
public sealed class LevelHintTests
{
    private static readonly GameManagerData s_data =
        GameManagerDataLoader.Load(Path.Combine(ShotRig.ContentFolder, GameManagerDataLoader.AssetPath));

    public static TheoryData<string> ShippedLevels() => [.. s_data.m_sceneTemplatesBuckets.SelectMany(static bucket => bucket.m_sceneTemplates)];

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void The_hint_draws_every_drawing_of_the_solution_from_its_bow(string levelId)
    {
        // The appear time is set to 0.5 s so that the 0.6 s run below outlasts it and the lines
        // are compared at full length.
        using var rig = new ShotRig(data => data.m_hintAppearDuration = 0.5f);
        (SceneObject level, LevelManager manager) = Start(rig, Resources.GetTemplate(levelId)!);
        LevelSolution solution = level.GetComponent<LevelSolution>()!;
        // Proves that the lines found later come from ShowHint and were not there from the start.
        Assert.Empty(DrawnLines(level));

        manager.ShowHint();
        rig.RunSeconds(0.6f);

        List<LineRenderer> lines = DrawnLines(level);
        Assert.Equal(solution.m_strokes.Length, lines.Count);
        // Zip pairs by position and stops at the shorter list, so the count check above must come
        // first. It also makes the order of the lines part of the rule: line n belongs to stroke
        // n.
        foreach ((LevelSolutionStroke stroke, LineRenderer line) in solution.m_strokes.Zip(lines))
        {
            // Single throws unless exactly one arrow of the level bears the stroke's name.
            Vector3 bow = manager.Cars.Single(car => car.Name == stroke.m_arrow).CarResetter!.ArrowPos;
            Assert.True(Flat(line.GetPosition(0)).Equals(Flat(bow)), $"{levelId}: the hint of {stroke.m_arrow} starts at {line.GetPosition(0)}, its bow at {bow}");
            Assert.Equal(stroke.m_path[^1], Flat(line.GetPosition(line.PositionCount - 1)));
            // Neighbouring points may lie at most 0.16 apart, so a long drag must be filled with
            // points between its ends: 3 units need at least 19 steps.
            Assert.All(Enumerable.Range(1, line.PositionCount - 1), i => Assert.True(Vector3.Distance(line.GetPosition(i - 1), line.GetPosition(i)) <= 0.16f));
        }
    }

    [Fact]
    public void A_hint_object_of_the_template_is_drawn_instead_of_the_solution()
    {
        using var rig = new ShotRig(data => data.m_hintAppearDuration = 0.5f);
        (SceneObject level, LevelManager manager) = Start(rig, Template.FromJson("""
            {
              "name": "OwnHint",
              "components": [
                { "type": "LevelManager", "m_hintObject": { "ref": "Hint" } },
                { "type": "LevelSolution", "m_strokes": [ { "m_arrow": "Arrow", "m_path": [[0, 0], [3, 0]] } ] }
              ],
              "children": [
                { "name": "Hint", "children": [ { "name": "Path", "components": [ { "type": "LineRenderer", "_positions": [ [0, 5, 0], [1, 5, 0], [2, 5, 0] ] } ] } ] },
                { "name": "Arrow", "template": "templates/gameplay/arrow_red", "transform": { "position": [-3, -1, 0] } },
                { "name": "Target", "template": "templates/gameplay/enemy_red", "transform": { "position": [3, 0, 0] } }
              ]
            }
            """));

        manager.ShowHint();
        rig.RunSeconds(0.6f);

        LineRenderer line = Assert.Single(DrawnLines(level));
        Assert.Equal("Path", line.Name);
        // The template's path ends at (2, 5, 0): x and y are kept, while z is replaced by
        // m_hintZPos. The solution's line would end at (3, 0) instead.
        Assert.Equal(new Vector3(2f, 5f, rig.Data.m_hintZPos), line.GetPosition(line.PositionCount - 1));
    }

    private static (SceneObject Level, LevelManager Manager) Start(ShotRig rig, Template template)
    {
        SceneObject level = template.Instantiate();
        rig.Game.CurrentSceneTemplate = level;
        // The level must have run before its manager is used: the tests read its cars and ask for
        // the hint right after this.
        rig.Runtime.RunFrames(3);
        return (level, level.GetComponent<LevelManager>()!);
    }

    /// <summary>Drawn lines of the level other than the arrows' own path lines.</summary>
    private static List<LineRenderer> DrawnLines(SceneObject level)
    {
        var lines = new List<LineRenderer>();
        level.GetComponentsInChildren(lines);
        // Lines without points show nothing, and a line at or below a Car is the arrow's own; what
        // is left is the hint.
        return [.. lines.Where(static line => line.PositionCount > 0 && line.SceneObject.GetComponentInParent<Car>() is null)];
    }

    /// <summary>
    /// Drops z, because drag points are two-dimensional and a hint line has a depth of its own.
    /// </summary>
    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
