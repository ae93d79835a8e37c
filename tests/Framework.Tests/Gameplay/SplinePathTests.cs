/*
 * Checks a path of joined cubic Bézier segments: its point layout, editing, automatic controls and
 * even sampling. Anchors sit at indices divisible by three, with two controls between neighbours,
 * so an open path of n segments has 3n + 1 points and a closed one 3n. Most tests start from the
 * same small path around the origin, edit it and compare points worked out by hand. Edits behave
 * differently in manual mode, where controls follow their anchor or partner, and in automatic
 * mode, where they are computed from the anchors.
 */
using System.Numerics;
using TesselHelpers;

namespace Fletch.Framework.Tests.Gameplay;

public sealed class SplinePathTests
{
    /// <summary>
    /// Compares by distance, for values that went through a square root or a division; exact
    /// results use plain equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Copies the points, so a list taken before an edit still shows the old state afterwards.
    /// </summary>
    private static Vector2[] Points(SplinePath path) => [.. Enumerable.Range(0, path.NumPoints).Select(i => path[i])];

    [Fact]
    public void New_path_is_one_open_s_shaped_segment_around_its_centre()
    {
        var path = new SplinePath(new Vector2(2f, 3f));

        Assert.Equal(4, path.NumPoints);
        Assert.Equal(1, path.NumSegments);
        Assert.False(path.IsClosed);
        Assert.Equal([new(1f, 3f), new(1.5f, 3.5f), new(2.5f, 2.5f), new(3f, 3f)], Points(path));
        // At t = 0.5 the weights are 1, 3, 3, 1 over 8: x = (1 + 4.5 + 7.5 + 3) / 8 = 2.
        AssertNear(new Vector2(2f, 3f), path.GetPosition(0, 0.5f));
    }

    [Fact]
    public void AddSegment_mirrors_the_last_control_and_places_the_next_halfway()
    {
        var path = new SplinePath(Vector2.Zero);

        path.AddSegment(new Vector2(3f, 1f));

        Assert.Equal(7, path.NumPoints);
        Assert.Equal(2, path.NumSegments);
        Assert.Equal(new Vector2(1.5f, 0.5f), path[4]); // 2·(1, 0) − (0.5, −0.5)
        // Halfway between the mirrored control (1.5, 0.5) and the new anchor (3, 1).
        Assert.Equal(new Vector2(2.25f, 0.75f), path[5]);
        Assert.Equal(new Vector2(3f, 1f), path[6]);
        // Segment i covers points 3i to 3i + 3, so neighbours share an anchor.
        Assert.Equal([path[3], path[4], path[5], path[6]], path.GetPointsInSegment(1));
    }

    [Fact]
    public void Closing_adds_the_closing_controls_and_opening_removes_them()
    {
        var path = new SplinePath(Vector2.Zero);
        Vector2[] open = Points(path);

        path.IsClosed = true;
        Assert.Equal(6, path.NumPoints);
        Assert.Equal(2, path.NumSegments);
        Assert.Equal(new Vector2(1.5f, 0.5f), path[4]);
        // The first anchor gets its missing control by mirroring: 2·(−1, 0) − (−0.5, 0.5).
        Assert.Equal(new Vector2(-1.5f, -0.5f), path[5]);
        // The last point of the closing segment is index 6, which wraps to anchor 0.
        Assert.Equal(path[0], path.GetPointsInSegment(1)[3]);

        path.IsClosed = true; // no change when already closed
        Assert.Equal(6, path.NumPoints);

        path.IsClosed = false;
        // Opening must remove exactly the two added points and leave the others unchanged.
        Assert.Equal(open, Points(path));
    }

    [Fact]
    public void DeleteSegment_keeps_at_least_one_open_or_two_closed_segments()
    {
        var single = new SplinePath(Vector2.Zero);
        // Deleting from the only segment is refused without an exception; the path stays whole.
        single.DeleteSegment(3);
        Assert.Equal(4, single.NumPoints);

        var twoOpen = new SplinePath(Vector2.Zero);
        twoOpen.AddSegment(new Vector2(3f, 0f));
        twoOpen.DeleteSegment(6); // last anchor of an open path
        Assert.Equal(1, twoOpen.NumSegments);
        Assert.Equal(new Vector2(1f, 0f), twoOpen[3]);

        var twoClosed = new SplinePath(Vector2.Zero) { IsClosed = true };
        // Two segments are the minimum for a closed path, so this call changes nothing either.
        twoClosed.DeleteSegment(3);
        Assert.Equal(6, twoClosed.NumPoints);
    }

    [Fact]
    public void Deleting_the_middle_or_first_anchor_removes_it_with_its_controls()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 0f));
        path.AddSegment(new Vector2(5f, 0f));

        // An inner anchor goes with the controls on both sides, points 2, 3 and 4. Old point 6
        // then moves to index 3.
        path.DeleteSegment(3);
        Assert.Equal(7, path.NumPoints);
        Assert.Equal(new Vector2(-1f, 0f), path[0]);
        Assert.Equal(new Vector2(3f, 0f), path[3]);

        // The first anchor has no control before it, so points 0, 1 and 2 go and the old anchor 3
        // becomes the start.
        path.DeleteSegment(0);
        Assert.Equal(4, path.NumPoints);
        Assert.Equal(new Vector2(3f, 0f), path[0]);
        Assert.Equal(new Vector2(5f, 0f), path[3]);
    }

    [Fact]
    public void Deleting_anchor_zero_of_a_closed_path_keeps_the_closing_control()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(1f, 2f));
        path.IsClosed = true; // 9 points, 3 segments
        // This control leads into anchor 3, which becomes the first anchor after the deletion.
        Vector2 secondControlOfFirstSegment = path[2];

        path.DeleteSegment(0);

        Assert.Equal(6, path.NumPoints);
        // The control before the first anchor is stored last in a closed path, so the kept one
        // must move from index 2 to 5.
        Assert.Equal(secondControlOfFirstSegment, path[5]);
    }

    [Fact]
    public void SplitSegment_inserts_an_anchor_with_automatic_controls_in_manual_mode()
    {
        var path = new SplinePath(Vector2.Zero);

        // Three points go in after index 1, a control, the anchor and a control, which shifts the
        // old second control to index 5.
        path.SplitSegment(new Vector2(0f, 1f), 0);

        Assert.Equal(7, path.NumPoints);
        Assert.Equal(new Vector2(0f, 1f), path[3]);
        // Neighbours at (−1, 0) and (1, 0): the tangent is horizontal, controls at half the neighbour distance.
        float half = MathF.Sqrt(2f) / 2f;
        AssertNear(new Vector2(-half, 1f), path[2]);
        AssertNear(new Vector2(half, 1f), path[4]);
        // The outer controls are untouched in manual mode.
        Assert.Equal(new Vector2(-0.5f, 0.5f), path[1]);
        Assert.Equal(new Vector2(0.5f, -0.5f), path[5]);
    }

    [Fact]
    public void Moving_an_anchor_carries_its_controls()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 0f));

        path.MovePoint(3, new Vector2(1f, 1f));

        // The anchor moved by (0, 1), and controls 2 and 4 move by the same amount, which keeps
        // the joint's shape. Control 1 belongs to anchor 0 and stays.
        Assert.Equal(new Vector2(1f, 1f), path[3]);
        Assert.Equal(new Vector2(0.5f, 0.5f), path[2]);
        Assert.Equal(new Vector2(1.5f, 1.5f), path[4]);
        Assert.Equal(new Vector2(-0.5f, 0.5f), path[1]);
    }

    [Fact]
    public void Moving_a_control_keeps_its_partner_collinear_at_its_old_distance()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 0f));
        // Taken before the move, because the partner keeps this length, about 0.71, and only
        // changes direction.
        float partnerDistance = Vector2.Distance(path[3], path[4]);

        path.MovePoint(2, new Vector2(1f, 2f)); // directly above anchor (1, 0)

        Assert.Equal(new Vector2(1f, 2f), path[2]);
        // The moved control is straight above the anchor, so its partner has to be straight below.
        AssertNear(new Vector2(1f, -partnerDistance), path[4]);
    }

    [Fact]
    public void Moving_a_control_in_automatic_mode_changes_nothing()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 1f));
        path.AutoSetControlPoints = true;
        Vector2[] before = Points(path);

        // In automatic mode the controls depend on the anchors alone, so moving one by hand has to
        // be ignored.
        path.MovePoint(2, new Vector2(10f, 10f));
        path.MovePoint(4, new Vector2(-10f, 10f));

        Assert.Equal(before, Points(path));
    }

    [Fact]
    public void Switching_automatic_mode_on_places_controls_on_the_bisector_tangent()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(1f, 2f));

        path.AutoSetControlPoints = true;

        // Middle anchor (1, 0), neighbours (−1, 0) at distance 2 and (1, 2) at distance 2: the bisector tangent
        // points from the upper neighbour towards the left one.
        Vector2 tangent = Vector2.Normalize(new Vector2(-1f, -1f));
        AssertNear(new Vector2(1f, 0f) + tangent, path[2]);
        AssertNear(new Vector2(1f, 0f) - tangent, path[4]);
        // An end anchor has one neighbour and so no bisector; its control goes halfway to the
        // control of the next anchor.
        AssertNear((path[0] + path[2]) * 0.5f, path[1]);
        AssertNear((path[6] + path[4]) * 0.5f, path[5]);
    }

    [Fact]
    public void Moving_an_anchor_in_automatic_mode_re_places_the_neighbouring_controls()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 0f));
        path.AddSegment(new Vector2(5f, 0f));
        path.AutoSetControlPoints = true;

        path.MovePoint(3, new Vector2(1f, 1f));

        // The reference makes the same edits in manual mode and then computes all controls afresh.
        // The update after a single move must give the same points.
        var reference = new SplinePath(Vector2.Zero);
        reference.AddSegment(new Vector2(3f, 0f));
        reference.AddSegment(new Vector2(5f, 0f));
        reference.MovePoint(3, new Vector2(1f, 1f));
        reference.AutoSetAllControlPoints();
        Vector2[] expected = Points(reference);
        Vector2[] actual = Points(path);
        for (int i = 0; i < expected.Length; i++)
        {
            AssertNear(expected[i], actual[i]);
        }
    }

    [Theory]
    [InlineData(-1, 4, 3)]
    [InlineData(4, 4, 0)]
    [InlineData(6, 6, 0)]
    [InlineData(-3, 6, 3)]
    public void LoopIndex_wraps_around_the_point_count(int index, int count, int expected)
    {
        var path = new SplinePath(Vector2.Zero);
        // Closing the four-point path adds two controls, which gives the count of six.
        if (count == 6)
        {
            path.IsClosed = true;
        }

        Assert.Equal(count, path.NumPoints);
        // The remainder of a negative number is negative in C#, so −1 with 4 points needs the
        // count added to reach 3.
        Assert.Equal(expected, path.LoopIndex(index));
    }

    [Fact]
    public void Even_spacing_continues_across_segment_joints()
    {
        // Two straight segments of lengths 1.05 and 0.97 along the x axis: with the distance carried over the
        // joint every sample is exactly one spacing from the previous one.
        var path = new SplinePath(Vector2.Zero);
        path.MovePoint(0, new Vector2(0f, 0f));
        path.MovePoint(1, new Vector2(0.35f, 0f));
        path.MovePoint(2, new Vector2(0.7f, 0f));
        // Moving this anchor also carries control 2, from 0.7 to 0.75. It stays on the axis, so
        // the segment is still a straight 1.05 units.
        path.MovePoint(3, new Vector2(1.05f, 0f));
        path.AddSegment(new Vector2(2.02f, 0f));

        // After the mark at 1.0 the first segment has 0.05 left, so the next sample belongs 0.05
        // into the second, at 1.1. Starting afresh at the joint would put it at 1.15.
        Vector2[] samples = path.CalculateEvenlySpacedPoints(0.1f, 1f);

        Assert.Equal(21, samples.Length); // 0, 0.1, …, 2.0; the end anchor 2.02 is not on a mark
        Assert.Equal(Vector2.Zero, samples[0]);
        for (int i = 1; i < samples.Length; i++)
        {
            Assert.Equal(0f, samples[i].Y, 5);
            Assert.Equal(0.1f * i, samples[i].X, 4);
        }
    }

    [Fact]
    public void Even_spacing_on_a_curve_keeps_consecutive_samples_one_spacing_apart()
    {
        var path = new SplinePath(Vector2.Zero);
        path.AddSegment(new Vector2(3f, 1f));
        path.AddSegment(new Vector2(6f, 0f));
        // Automatic controls give smooth joints, which keeps the bends gentle enough for the chord
        // limits below.
        path.AutoSetControlPoints = true;

        Vector2[] samples = path.CalculateEvenlySpacedPoints(0.25f, 4f);

        // Guards the loop, which would pass without checking anything if there were too few
        // samples.
        Assert.True(samples.Length > 10);
        for (int i = 1; i < samples.Length; i++)
        {
            // A chord is never longer than the arc it cuts, and on a gentle curve hardly shorter.
            float chord = Vector2.Distance(samples[i - 1], samples[i]);
            Assert.InRange(chord, 0.24f, 0.2501f);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Even_spacing_with_a_non_positive_spacing_returns_the_start_point_only(float spacing)
    {
        var path = new SplinePath(Vector2.Zero);

        // The start anchor is (−1, 0). NaN compares false with every number, so a check for
        // spacing ≤ 0 alone would let it through.
        Assert.Equal([new Vector2(-1f, 0f)], path.CalculateEvenlySpacedPoints(spacing));
    }
}
