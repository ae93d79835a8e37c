/*
 * Checks a mover that travels along a spline between numbered positions, one per anchor. A
 * position index is first turned into a segment and a parameter t, and repeated updates then
 * advance the mover from segment to segment until it reaches the target. All tests use a straight
 * path along x, so distance travelled and x agree and arrival can be predicted from the speed.
 */
using System.Numerics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class SplineMoverTests
{
    // A straight path along x with anchors at 0, 10, 20, 30: three segments of about 10 units.
    private static SplinePath StraightPath()
    {
        var path = new SplinePath(new Vector2(15f, 0f));
        path.MovePoint(0, Vector2.Zero);
        path.MovePoint(path.NumPoints - 1, new Vector2(10f, 0f));
        path.AddSegment(new Vector2(20f, 0f));
        path.AddSegment(new Vector2(30f, 0f));
        // Switched on last, this re-places all controls at once. The start path's controls lie off
        // the axis and would bend the line.
        path.AutoSetControlPoints = true;
        return path;
    }

    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(1, 0, 1f)]
    [InlineData(3, 2, 1f)]
    public void Position_indices_map_to_segment_ends(int positionIndex, int segment, float t)
    {
        // Position 0 is the start of segment 0, and each later position p is the end of segment p
        // − 1: 3 gives segment 2 at t = 1.
        SplineMover.ConvertToSegmentPosition(positionIndex, out int segmentIndex, out float segmentT);

        Assert.Equal(segment, segmentIndex);
        Assert.Equal(t, segmentT);
    }

    [Fact]
    public void Moves_forward_segment_by_segment_to_the_target_and_stops_there()
    {
        SplinePath path = StraightPath();
        Assert.Equal(3, path.NumSegments);
        var mover = new SplineMover();
        // Starts at position 0 of 4; with the target equal to the start, nothing moves yet.
        mover.Create(0, 4, speed: 10f, path);
        Assert.False(mover.IsMoving);

        mover.TargetPositionIndex = 3;
        float previousX = -1f;
        int steps = 0;
        // The first step runs regardless of IsMoving, and the 1000 keeps a mover that never
        // arrives from hanging the test.
        for (; steps < 1000 && (steps == 0 || mover.IsMoving); steps++)
        {
            mover.Update(0.1f);
            float x = mover.Position.X;
            Assert.True(x >= previousX - 1e-3f, $"went back from {previousX} to {x}");
            previousX = x;
        }

        Assert.Equal(2, mover.CurrentSegmentIndex);
        Assert.Equal(1f, mover.CurrentT);
        Assert.Equal(30f, mover.Position.X, 0.01f);

        // 30 units at 10 units per second: about 30 steps of 0.1 s.
        Assert.InRange(steps, 28, 36);
    }

    [Fact]
    public void Moves_back_to_an_earlier_position()
    {
        SplinePath path = StraightPath();
        var mover = new SplineMover();
        mover.Create(3, 4, speed: 25f, path);
        mover.SetTargetPosition(1);

        // From x = 30 to 10 at 25 units per second takes 0.8 s, 16 steps; the rest show that it
        // stays there.
        for (int i = 0; i < 200; i++)
        {
            mover.Update(0.05f);
        }

        Assert.False(mover.IsMoving);
        Assert.Equal(10f, mover.Position.X, 0.01f);
        // x = 10 is both the end of segment 0 and the start of segment 1; the mover settles on the
        // former, as the index mapping does.
        Assert.Equal(0, mover.CurrentSegmentIndex);
        Assert.Equal(1f, mover.CurrentT);
    }

    [Fact]
    public void The_next_segment_stays_within_the_path()
    {
        var mover = new SplineMover();
        mover.Create(0, 4, 1f, StraightPath());

        // Steps past either end are held: 0 − 1 stays 0, and 2 + 1 stays 2, the last of three
        // segments.
        Assert.Equal(0, mover.GetNextSegmentIndex(0, -1));
        Assert.Equal(2, mover.GetNextSegmentIndex(2, 1));
        Assert.Equal(2, mover.GetNextSegmentIndex(1, 1));
        Assert.Equal(3, mover.GetMaxSegments());
    }
}
