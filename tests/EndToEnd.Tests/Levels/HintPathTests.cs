/*
 * Takes a new player from the consent window into the first level, watches a rewarded ad for the
 * hint and compares the line that appears with the solution stored in the level. VisibleLines
 * finds the lines to judge, none before the ad and one after it, and Flat drops the depth because
 * solution paths are two-dimensional.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine.Rendering;

namespace Fletch.EndToEnd.Tests.Levels;

/// <summary>The hint the player buys with a rewarded ad draws the shipped level's solution on screen.</summary>
public sealed class HintPathTests
{
    [Fact]
    public void After_the_hint_ad_the_first_levels_winning_path_is_drawn_from_the_bow_to_the_enemy()
    {
        using var app = new AppHarness();
        var session = new GameSession(app.DataDirectory);
        session.RunUntil(() => GameUIManager.Instance?.Hud is not null, GameSession.Seconds(15), "the game UI came up");
        session.Tap(GameSession.ButtonAt(session.UI.GetUIElement("Wnd_PrivacyPolicy")!, "Pages/Welcome/AcceptAll"));
        session.RunUntil(() => session.UI.IsPrivacyPolicyDone, GameSession.Seconds(2), "the consent window closed");
        session.Tap(GameSession.ButtonAt(session.Hud, "TapToPlay"));
        string unit = session.Hub.Settings.Ads.RewardedAdUnitId;
        // The ad loads over several frames, so the test waits for it before it taps the hint
        // button.
        session.RunUntil(() => session.Hub.Ads.IsRewardedAdReady(unit), GameSession.Seconds(15), "a rewarded ad is loaded");

        var level = session.Game.CurrentSceneTemplate!;
        Assert.Equal("level_001(Clone)", level.Name);
        // With no line visible beforehand, the one found after the ad must come from the hint.
        Assert.Empty(VisibleLines(level));

        var hintButton = GameSession.ButtonAt(session.Hud, "InLevel/Hint");
        session.RunUntil(() => hintButton.SceneObject.ActiveInHierarchy, GameSession.Seconds(5), "the hint button shows");
        session.Tap(hintButton);
        session.RunUntil(() => session.Hub.Ads.CurrentAd is not null, GameSession.Seconds(5), "the hint's ad is on screen");
        Assert.True(session.WatchAndCloseAd());
        // The line grows over m_hintAppearDuration seconds; half a second more lets it reach its
        // last point before the count is compared.
        session.Frames(GameSession.Seconds(GameManager.Data.m_hintAppearDuration + 0.5));

        // One line, grown to its end: from the archer's bow through the solution's drag points to the enemy.
        LineRenderer line = Assert.Single(VisibleLines(level));
        LevelSolutionStroke stroke = Assert.Single(level.GetComponent<LevelSolution>()!.m_strokes);
        var manager = level.GetComponent<LevelManager>()!;
        Assert.Equal(Assert.Single(manager.Hints).Points.Length, line.PositionCount);
        // The stroke names its arrow, and Single fails the test unless exactly one car of the
        // level has that name.
        Vector3 bow = manager.Cars.Single(car => car.Name == stroke.m_arrow).CarResetter!.ArrowPos;
        Assert.True(Vector2.Distance(Flat(line.GetPosition(0)), Flat(bow)) < 0.01f, $"starts at {line.GetPosition(0)}, the bow is at {bow}");
        Assert.True(Vector2.Distance(Flat(line.GetPosition(line.PositionCount - 1)), stroke.m_path[^1]) < 0.01f);
        Vector2 enemy = Flat(level.GetComponentInChildren<FinishTrigger>()!.Transform.Position);
        // The path may stop short of the enemy's own position, so this tolerance is far wider than
        // the 0.01 used where the line must match stored points.
        Assert.True(Vector2.Distance(stroke.m_path[^1], enemy) < 1.5f, "the path ends at the enemy");
    }

    /// <summary>Drawn lines of the level other than the arrows' own path lines.</summary>
    private static List<LineRenderer> VisibleLines(Fletch.Engine.SceneObject level)
    {
        var lines = new List<LineRenderer>();
        level.GetComponentsInChildren(lines);
        return [.. lines.Where(static line => line.PositionCount > 0 && line.SceneObject.GetComponentInParent<Car>() is null)];
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
