using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Input;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>
/// The first shipped level with a trigger zone teaches it as the first level teaches drawing: a hand points at the
/// zone beside a short text, hides while the player draws, comes back after a miss and goes once the level is won.
/// </summary>
public sealed class TriggerTutorialTests
{
    [Fact]
    public void The_first_level_with_a_trigger_zone_points_at_it_until_it_is_won()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        string[] templates = session.Game.m_data!.GetSceneTemplates();
        int first = Enumerable.Range(0, templates.Length).First(i =>
        {
            session.Game.LoadSceneTemplate(i);
            session.Frames(2);
            return session.Game.CurrentSceneTemplate!.GetComponentInChildren<MoveObstacleTrigger>() is not null;
        });
        session.LoadTemplate(first);
        var level = FirstLevel.Level;
        var tutorial = session.Game.CurrentSceneTemplate!.GetComponent<TutorialLevelManager>();
        Assert.True(tutorial is not null, $"'{templates[first]}', the first level with a trigger zone, has no tutorial");
        Assert.True(tutorial.IsHandVisible, "the trigger's hint shows when the level starts");

        // The hand's fingertip (its sprite's pivot) is at the zone and the hand points into it.
        var zone = session.Game.CurrentSceneTemplate!.GetComponentInChildren<MoveObstacleTrigger>()!;
        var zoneBox = zone.GetComponent<BoxCollider2D>()!;
        var hint = tutorial.m_animator!.SceneObject;
        var hand = hint.GetComponentInChildren<SpriteRenderer>()!;
        Vector3 tip = hand.Transform.Position;
        Vector3 centre = zone.Transform.Position;
        float reach = Math.Max(zoneBox.Size.X, zoneBox.Size.Y) * 0.5f;
        Assert.InRange(Vector2.Distance(new(tip.X, tip.Y), new(centre.X, centre.Y)), reach * 0.5f, reach + 0.5f);
        Vector2 pointing = Vector2.Normalize(new(hand.Transform.Up.X, hand.Transform.Up.Y));
        Vector2 towards = Vector2.Normalize(new Vector2(centre.X - tip.X, centre.Y - tip.Y));
        Assert.True(Vector2.Dot(pointing, towards) > 0.9f, $"the hand points along {pointing}, the zone lies along {towards}");

        // The text says what to do, on screen.
        var texts = new List<TextRenderer>();
        hint.GetComponentsInChildren(texts);
        Assert.NotEmpty(texts);
        foreach (var text in texts)
        {
            Assert.False(string.IsNullOrWhiteSpace(text.Text));
            Vector2 onScreen = FirstLevel.ToScreen(text.Transform.Position);
            Assert.InRange(onScreen.X, 0f, Screen.Width);
            Assert.InRange(onScreen.Y, 0f, Screen.Height);
        }

        // A miss: hidden while drawing, back once the arrow has come down.
        var car = level.Cars[0];
        Vector3 bow = car.CarResetter!.ArrowPos;
        var origin = new Vector2(bow.X, bow.Y);
        var miss = new ScriptedInput();
        LevelSolutionPlayer.QueueStroke(miss, Camera.Main!, origin, [origin + new Vector2(0.5f, 2f), origin + new Vector2(-0.2f, 3.5f), origin + new Vector2(-0.8f, 4f)]);
        var drawing = miss.Steps.TakeWhile(step => step is not PointerUpStep).ToList();
        session.Play(drawing, GameSession.Seconds(10));
        Assert.False(tutorial.IsHandVisible, "the hint hides while the player draws");
        session.Play([new PointerUpStep()], 10);
        session.RunUntil(() => car.State is CarState.Stopped or CarState.Crash, GameSession.Seconds(5), "the missed arrow came down");
        session.Frames(2);
        Assert.False(level.FinishConditionDone);
        Assert.True(tutorial.IsHandVisible, "the hint is back after the miss");

        // The solution: the hint goes for good.
        var solution = new ScriptedInput();
        var template = session.Game.CurrentSceneTemplate!;
        LevelSolutionPlayer.QueueSolution(solution, Camera.Main!, template, template.GetComponent<LevelSolution>()!, 0);
        session.Play(solution.Steps, GameSession.Seconds(10));
        session.RunUntil(() => level.FinishConditionDone, GameSession.Seconds(8), "the solution won the level");
        session.Frames(GameSession.Seconds(1));
        Assert.False(tutorial.IsHandVisible, "the hint is gone once the level is won");
    }
}
