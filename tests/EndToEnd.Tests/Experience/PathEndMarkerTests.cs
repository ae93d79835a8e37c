/*
 * Plays one shipped level through simulated pointer input and checks the path-end mark from before
 * the stroke until undo. The single test is one ordered run: each stage starts from the state the
 * last one left, with the same level, arrow and marker throughout. Points of the level's stored
 * solution are turned into screen pixels before they are sent as pointer steps, while the checks
 * compare world positions. Finish index 2 ties the arrow, its colour and its enemies together.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.EndToEnd.Tests.Journey;
using Fletch.Engine;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.EndToEnd.Tests.Experience;

/// <summary>The mark at the end of a drawn path on the shipped game: under the finger, then where the path ends.</summary>
public sealed class PathEndMarkerTests
{
    /// <summary>
    /// Position in the template list counted from zero, as LoadTemplate takes it. The level there
    /// needs exactly one arrow with finish index 2 and one stroke naming that arrow, or the Single
    /// calls throw.
    /// </summary>
    private const int FourColoursLevel = 19;

    [Fact]
    public void The_path_end_carries_the_arrows_colour_and_symbol_and_follows_the_colour_symbols_switch()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        session.LoadTemplate(FourColoursLevel);
        var level = FirstLevel.Level;
        var blue = level.Cars.Single(car => car.FinishIndex == 2);
        var marker = MarkerOf(level, blue);
        Assert.False(marker.IsShown, "a mark without a path");

        // Drawing: the mark is under the finger, a dot in the arrow's colour with the arrow's own symbol.
        var stroke = level.GetComponent<LevelSolution>()!.m_strokes.Single(s => s.m_arrow == blue.Name);
        session.Press(FirstLevel.ToScreen(blue.CarResetter!.ArrowPos));
        // The last point is held back so that the stroke is still open during the checks. With
        // four points, indexes 0 to 2 are sent here, the finger rests on index 2, and index 3
        // follows just before the release.
        foreach (var point in stroke.m_path.SkipLast(1))
        {
            session.MoveTo(FirstLevel.ToScreen(new Vector3(point, 0f)), 6);
        }

        var finger = stroke.m_path[^2];
        Assert.True(marker.IsShown, "no mark while drawing");
        Assert.True(Vector2.Distance(Flat(marker.Transform.Position), finger) < 0.05f, $"the mark is at {marker.Transform.Position}, the finger at {finger}");
        var dot = marker.m_mark!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(GameManager.Data.GetColorByCarFinishIndex(2), dot.Color);
        var symbol = marker.GetComponentInChildren<ColourSymbol>()!;
        var arrowSymbol = blue.Transform.Find("Sprite/Symbol")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // Distinct folds the enemies' sprites into one entry, so the comparison below fails if any
        // enemy differs from the arrow and also if no enemy has this index.
        var enemySymbols = level.FinishTriggers.Where(t => t.CarIndex == 2).Select(t => t.GetComponentInChildren<ColourSymbol>()!.GetComponent<SpriteRenderer>()!.Sprite).Distinct();
        Assert.Equal(2, symbol.ColourIndex);
        Assert.Same(arrowSymbol.Sprite, symbol.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal([arrowSymbol.Sprite], enemySymbols);
        Assert.True(symbol.GetComponent<SpriteRenderer>()!.Enabled, "the mark's symbol is hidden");

        // Released: the mark stays where the path ends while the arrow flies along it, upright.
        session.MoveTo(FirstLevel.ToScreen(new Vector3(stroke.m_path[^1], 0f)), 6);
        session.Release();
        var path = blue.m_lineRenderer!;
        // The expected place is read from the arrow's own line, not from the stroke data, so the
        // tight tolerance compares the mark with the path as it was built.
        var end = path.GetPosition(path.PositionCount - 1);
        session.Frames(6);
        Assert.Equal(CarState.FollowPathForward, blue.State);
        Assert.True(marker.IsShown, "the mark went away when the finger lifted");
        Assert.True(Vector3.Distance(marker.Transform.Position, end) < 1e-3f, $"the mark is at {marker.Transform.Position}, the path ends at {end}");
        Assert.Equal(Quaternion.Identity, marker.Transform.Rotation);

        // The "Colour symbols" switch takes the mark's symbol with the others, and leaves the coloured dot.
        session.Tap(GameSession.ButtonAt(session.Hud, "Top/Settings"));
        var settings = session.UI.GetUIElement("Wnd_Settings")!;
        session.Tap(settings.Transform.Find("Symbols/Switch")!.SceneObject.GetComponent<Toggle>()!);
        session.Frames(2);
        Assert.True(marker.IsShown);
        Assert.False(symbol.GetComponent<SpriteRenderer>()!.Enabled, "the mark's symbol shows with the symbols off");
        Assert.False(arrowSymbol.Enabled, "the arrow's symbol shows with the symbols off");
        session.Tap(GameSession.ButtonAt(settings, "Close"));
        session.Frames(GameSession.Seconds(0.5));

        // Undo clears the paths, and the marks with them.
        level.InputHandler!.Undo();
        session.Frames(2);
        Assert.All(level.Cars, car => Assert.False(MarkerOf(level, car).IsShown));
    }

    /// <summary>
    /// Finds the marker by the arrow it belongs to. Inactive objects are searched too, and Single
    /// makes a missing or second marker for one arrow throw.
    /// </summary>
    private static PathEndMarker MarkerOf(LevelManager level, Car car)
    {
        var markers = new List<PathEndMarker>();
        level.SceneObject.GetComponentsInChildren(markers, includeInactive: true);
        return markers.Single(marker => ReferenceEquals(marker.Owner, car));
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Y);
}
