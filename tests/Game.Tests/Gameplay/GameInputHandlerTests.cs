/*
 * Draws paths with scripted touches and checks the points, the spent distance, the events and
 * whether the arrows launch. World positions go through Screen to become touch positions, which
 * wait in Script until RunScript plays them; Draw does the whole stroke with its release. Objects
 * are placed before Begin, and ArrowPos is read after it as the start of a stroke. Path points lie
 * one unit apart, and the expected counts follow from that.
 */
using System.Numerics;
using Assets.Scripts.Game;
using TesselHelpers;

namespace Fletch.Game.Tests.Gameplay;

/// <summary>The path sampler, the shared draw budget and the start and end of a drawing, through scripted touches.</summary>
public sealed class GameInputHandlerTests : IDisposable
{
    private readonly ShotRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Copies the line's points in drawing order. An arrow without points gives an empty array and
    /// its line renderer is not touched.
    /// </summary>
    private Vector3[] LinePoints(Car car) =>
        [.. Enumerable.Range(0, car.LinePositionCount).Select(i => car.m_lineRenderer!.GetPosition(i))];

    [Fact]
    public void The_first_point_is_under_the_finger_at_touch_down_and_a_flick_of_five_and_a_half_units_adds_five_points_one_apart()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, 8f, 0f));
        m_rig.Begin();
        Vector3 start = car.CarResetter!.ArrowPos;
        Vector2 down = m_rig.Screen(start);
        // At 0.6 units the finger is still within the one-unit spacing, so this move must add no
        // point.
        Vector2 within = m_rig.Screen(start + new Vector3(0.6f, 0f, 0f));
        Vector2 flick = m_rig.Screen(start + new Vector3(5.5f, 0f, 0f));

        m_rig.Script.Down(down.X, down.Y).Move(within.X, within.Y);
        m_rig.RunScript();
        Vector3[] points = LinePoints(car);
        Vector3 first = Assert.Single(points);
        Assert.Equal(start.X, first.X, 3);
        Assert.Equal(start.Y, first.Y, 3);
        // The depth comes from the input handler's setting with its sign turned, not from the
        // finger, so it is compared without tolerance.
        Assert.Equal(-m_rig.Input.m_lineYPos, first.Z);

        // One jump from 0.6 to 5.5 has to be filled in with points at 1, 2, 3, 4 and 5. With the
        // start that makes 6 points and a distance of 5; the last half unit is left out.
        m_rig.Script.Move(flick.X, flick.Y);
        m_rig.RunScript();
        points = LinePoints(car);
        Assert.Equal(6, points.Length);
        for (int i = 1; i < points.Length; i++)
        {
            Assert.Equal(1f, Vector3.Distance(points[i - 1], points[i]), 3);
        }

        Assert.Equal(start.X + 5f, points[^1].X, 3);
        Assert.Equal(5f, car.CurrentDrawDistance, 3);
        Assert.True(m_rig.Input.IsDrawing);
    }

    [Fact]
    public void The_budget_is_shared_so_a_third_arrow_draws_only_what_two_kept_paths_left()
    {
        Car first = m_rig.AddArrow(new Vector3(-4f, 6f, 0f));
        Car second = m_rig.AddArrow(new Vector3(-4f, -6f, 0f));
        Car third = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, -8f, 0f));
        m_rig.Begin();
        // Setting the distances directly spends 80 units without drawing. The remaining share of
        // 0.2 means the whole budget is 100.
        first.CurrentDrawDistance = 40f;
        second.CurrentDrawDistance = 40f;
        Assert.Equal(0.2f, m_rig.Input.DrawPercentage, 4);

        Vector3 start = third.CarResetter!.ArrowPos;
        var path = new List<Vector3> { start };
        // Twelve legs of about 7 units or more ask for over 80 units, far beyond the 20 that are
        // left, so the budget has to cut the path short.
        for (int lap = 0; lap < 6; lap++)
        {
            path.Add(new Vector3(4f, 0.2f + lap, 0f));
            path.Add(new Vector3(-3f, 0.7f + lap, 0f));
        }

        m_rig.Draw([.. path]);

        Assert.Equal(20f, third.CurrentDrawDistance, 3);
        // 20 units at one point per unit, plus the point at the start.
        Assert.Equal(21, third.LinePositionCount);
        Assert.Equal(0f, m_rig.Input.DrawPercentage);
        Assert.False(m_rig.Input.IsDrawing);
        // Running out must stop the third path and not take length from a kept one.
        Assert.Equal(40f, first.CurrentDrawDistance);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Releasing_launches_only_a_path_of_at_least_three_points(int points, bool launches)
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, 5f, 0f));
        m_rig.Listen(EndDrawEvent.ID, BeginDrawEvent.ID);
        m_rig.Begin();
        Vector3 start = car.CarResetter!.ArrowPos;
        // Touches lie 1.2 apart, just over the spacing, so each adds one point: touches at 0, 1.2
        // and 2.4 give points at 0, 1 and 2.
        var path = Enumerable.Range(0, points).Select(i => start + new Vector3(1.2f * i, 0f, 0f)).ToArray();

        m_rig.Draw(path);

        // A path too short to launch is still kept on its arrow.
        Assert.Equal(points, car.LinePositionCount);
        Assert.Equal(launches ? CarState.FollowPathForward : CarState.Idle, car.State);
        // Begin and end are announced once each, whether or not the arrow launches.
        Assert.Single(m_rig.Listener.Of<BeginDrawEvent>());
        Assert.Single(m_rig.Listener.Of<EndDrawEvent>());
        Assert.Null(m_rig.Input.SelectedCar);
    }

    [Fact]
    public void Passing_over_the_first_of_two_targets_marks_it_and_touching_the_second_ends_the_drawing_on_it_and_launches()
    {
        Car car = m_rig.AddArrow(new Vector3(-5f, 0f, 0f));
        FinishTrigger near = m_rig.AddTarget(new Vector3(-1f, 4f, 0f));
        FinishTrigger far = m_rig.AddTarget(new Vector3(4f, 4f, 0f));
        m_rig.Begin();
        Vector3 start = car.CarResetter!.ArrowPos;
        Vector2 down = m_rig.Screen(start);
        m_rig.Script.Down(down.X, down.Y);
        // The stroke crosses the near target and goes on to the far one. No Up is scripted, so
        // only the touch on the far target can end the drawing.
        foreach (Vector3 p in new[] { new Vector3(-3f, 2f, 0f), new Vector3(-1f, 4f, 0f), new Vector3(1.5f, 4f, 0f), new Vector3(4f, 4f, 0f) })
        {
            Vector2 s = m_rig.Screen(p);
            m_rig.Script.Move(s.X, s.Y);
        }

        m_rig.RunScript();

        Assert.False(m_rig.Input.IsDrawing);
        Assert.Equal(CarState.FollowPathForward, car.State);
        // The arrow may already have arrived while the script ran, and a target that was hit is
        // disabled, so either state is accepted.
        Assert.True(far.IsTargeted || !far.IsEnabled);
        Assert.True(near.IsTargeted || !near.IsEnabled);
        Vector3 last = car.m_lineRenderer!.GetPosition(car.LinePositionCount - 1);
        // The last point can lag up to one unit behind the finger; the extra 0.001 covers
        // rounding. The depth is copied from the point, so only x and y count.
        Assert.True(Vector3.Distance(last, new Vector3(4f, 4f, last.Z)) <= 1.001f, $"path ends at {last}");
    }

    [Fact]
    public void Touching_a_bow_while_another_arrow_flies_sends_it_back_with_its_path_and_releasing_relaunches_both()
    {
        Car flying = m_rig.AddArrow(new Vector3(-4f, 5f, 0f));
        Car drawn = m_rig.AddArrow(new Vector3(-4f, -5f, 0f));
        m_rig.AddTarget(new Vector3(4f, -8f, 0f));
        m_rig.Listen(ResetLevelEvent.ID);
        m_rig.Begin();
        Vector3 a = flying.CarResetter!.ArrowPos;
        m_rig.Draw(a, a + new Vector3(3f, 0f, 0f), a + new Vector3(6f, 1f, 0f), a + new Vector3(8f, 1.5f, 0f));
        Assert.Equal(CarState.FollowPathForward, flying.State);
        int keptPoints = flying.LinePositionCount;

        Vector3 b = drawn.CarResetter!.ArrowPos;
        Vector2 down = m_rig.Screen(b);
        m_rig.Script.Down(down.X, down.Y);
        m_rig.RunScript();
        Assert.Equal(CarState.Idle, flying.State);
        // A reset that is not a full undo returns the arrow to its bow but keeps the path, which
        // lets the next release launch it again.
        Assert.Equal(keptPoints, flying.LinePositionCount);
        Assert.Equal(a.X, flying.Transform.Position.X, 3);

        foreach (Vector3 p in new[] { b + new Vector3(2f, 0f, 0f), b + new Vector3(4f, 0f, 0f) })
        {
            Vector2 s = m_rig.Screen(p);
            m_rig.Script.Move(s.X, s.Y);
        }

        m_rig.Script.Up();
        m_rig.RunScript();
        Assert.Equal(CarState.FollowPathForward, flying.State);
        Assert.Equal(CarState.FollowPathForward, drawn.State);
        Assert.All(m_rig.Listener.Of<ResetLevelEvent>(), e => Assert.False(e.fullUndo));
        // Two strokes begin in this test and two resets are expected, one for each touch going
        // down.
        Assert.Equal(2, m_rig.Listener.Of<ResetLevelEvent>().Count());
    }

    [Fact]
    public void Undo_clears_every_path_and_queues_a_full_undo()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, -8f, 0f));
        m_rig.Listen(ResetLevelEvent.ID);
        m_rig.Begin();
        Vector3 a = car.CarResetter!.ArrowPos;
        m_rig.Draw(a, a + new Vector3(3f, 0f, 0f), a + new Vector3(6f, 0f, 0f));

        m_rig.Input.Undo();
        m_rig.Runtime.RunFrames(2);

        Assert.Equal(CarState.Idle, car.State);
        Assert.Equal(0, car.LinePositionCount);
        Assert.Equal(0f, car.CurrentDrawDistance);
        // With no path kept, the whole budget is free again.
        Assert.Equal(1f, m_rig.Input.DrawPercentage);
        // Only the last event is checked, since the touch that began the stroke brings a reset of
        // its own that is not a full undo.
        Assert.True(m_rig.Listener.Of<ResetLevelEvent>().Last().fullUndo);
    }

    [Fact]
    public void With_the_game_ui_up_but_no_hud_yet_a_touch_on_the_bow_is_ignored()
    {
        Car car = m_rig.AddArrow(new Vector3(-4f, 0f, 0f));
        m_rig.AddTarget(new Vector3(4f, 8f, 0f));
        // The UI manager is initialised but no HUD is opened, which is the state in which touches
        // must be ignored.
        new Fletch.Engine.SceneObject("UI").AddComponent<UIManager>().Init(null, null, 0, 2, 1, 0);
        m_rig.Begin();
        // Makes sure the UI is really up; without it, this touch would start a drawing as in the
        // other tests.
        Assert.NotNull(UIManager.InstanceBase);

        Vector2 down = m_rig.Screen(car.CarResetter!.ArrowPos);
        m_rig.Script.Down(down.X, down.Y);
        m_rig.RunScript();

        Assert.False(m_rig.Input.IsDrawing);
        Assert.Equal(0, car.LinePositionCount);
    }
}
