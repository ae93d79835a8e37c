/*
 * Presses on the first archer's bow, moves the finger along a curve for sixty steps and compares
 * three things after each: the finger, the live line and the path laid so far. The live line must
 * join the path's last point to the finger, and the ink bar must match the input handler's draw
 * percentage. Releasing hides both again.
 */
using System.Numerics;

namespace Fletch.EndToEnd.Tests.Experience;

public sealed class DrawingTailTests
{
    [Fact]
    public void The_drawn_line_ends_under_the_finger_every_frame_and_the_ink_bar_shows_the_budget_left()
    {
        using var app = new AppHarness();
        var session = FirstLevel.Start(app.DataDirectory);
        var level = FirstLevel.Level;
        var car = level.Cars[0];
        var press = FirstLevel.ToScreen(car.CarResetter!.ArrowPos);
        var bar = session.Hud.m_drawLimitBar!;
        Assert.False(bar.SceneObject.ActiveInHierarchy, "the ink bar shows before drawing");
        session.Press(press);

        // A slow curve up and to the right, one small step a frame, as a finger draws.
        float largestGap = 0f;
        for (int i = 1; i <= 60; i++)
        {
            // Offsets are in pixels from the press. Step 1 is 9 across and about 12 in Y, step 31
            // is near the peak of 240, and step 60 is 540 across with about 34 left.
            var finger = press + new Vector2(i * 9f, 240f * MathF.Sin(i / 20f));
            session.MoveTo(finger);
            var tail = level.InputHandler!.Tail!;
            Assert.True(tail.IsShown, $"frame {i}: no live line while drawing");
            var end = FirstLevel.ToScreen(tail.End);
            Assert.True(Vector2.Distance(end, finger) < 2f, $"frame {i}: the line ends {Vector2.Distance(end, finger):0.0} px from the finger");
            var path = car.m_lineRenderer!;
            var lastLaid = path.GetPosition(path.PositionCount - 1);
            // Checks the joint between the two lines; a gap here would show as a break in the
            // drawing.
            Assert.True(Vector3.Distance(tail.Line!.GetPosition(0), lastLaid) < 1e-4f, $"frame {i}: the live line does not start at the path's last point");
            largestGap = MathF.Max(largestGap, Vector2.Distance(FirstLevel.ToScreen(lastLaid), finger));

            Assert.True(bar.SceneObject.ActiveInHierarchy, $"frame {i}: no ink bar while drawing");
            Assert.Equal(level.InputHandler.DrawPercentage, bar.m_fillImage!.FillAmount, 4);
        }

        Assert.True(bar.m_fillImage!.FillAmount < 1f, "the ink bar did not go down while drawing");

        // The laid path itself still trails the finger (evenly spaced points); the live line is what covers it.
        Assert.True(largestGap > 40f, $"the laid path never trailed the finger by more than {largestGap:0} px");
        var laid = car.m_lineRenderer!;
        // Starts at 2, so the segment from point 0 to point 1 is not measured. Later neighbours
        // must lie one world unit apart, to three decimals.
        for (int i = 2; i < laid.PositionCount; i++)
        {
            Assert.Equal(1f, Vector3.Distance(laid.GetPosition(i - 1), laid.GetPosition(i)), 3);
        }

        session.Release();
        Assert.False(level.InputHandler!.Tail!.IsShown, "the live line stays after the finger lifted");
        Assert.False(bar.SceneObject.ActiveInHierarchy, "the ink bar stays after the finger lifted");
    }
}
