/*
 * Checks how UINumberTextAnimator counts toward a target and formats its value. The animator is a
 * plain object, so the tests call Update themselves after each runtime frame.
 */
using System.Globalization;
using Fletch.Engine.Hosting;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

public sealed class UINumberTextAnimatorTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();

    /// <summary>
    /// The engine frame comes first, so that Update sees the time it has added. 60 frames are one
    /// second, the duration used in these tests.
    /// </summary>
    private void Run(UINumberTextAnimator animator, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_runtime.RunFrame(1.0 / 60.0);
            animator.Update();
        }
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 becomes 2 but 3.5 becomes 4. CurrentValue is rounded as
    /// well, not only the text.
    /// </summary>
    [Theory]
    [InlineData(2.5, "2")]
    [InlineData(3.5, "4")]
    [InlineData(-2.5, "-2")]
    [InlineData(2.4999, "2")]
    [InlineData(1250.0, "1250")]
    public void Whole_numbers_round_halves_to_the_even_neighbour(double value, string expected)
    {
        var animator = new UINumberTextAnimator(value, true, 1f, 0.001f);

        Run(animator, 1);

        Assert.Equal(expected, animator.Text);
        Assert.Equal(double.Parse(expected, CultureInfo.InvariantCulture), animator.CurrentValue);
    }

    [Fact]
    public void Text_uses_the_current_culture_without_group_separators()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // German formatting uses a decimal comma and would group thousands with a dot, so "1250,5"
        // proves both points. The finally block restores the culture even if the assertion fails.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var animator = new UINumberTextAnimator(1250.5, false, 1f, 0.001f);
            Run(animator, 1);
            Assert.Equal("1250,5", animator.Text);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void A_count_runs_linearly_over_its_duration_and_snaps_to_the_target()
    {
        var animator = new UINumberTextAnimator(0, false, 1f, 0.001f);
        animator.TargetValue = 100;

        Run(animator, 30);
        Assert.InRange(animator.CurrentValue, 48, 52);
        Assert.False(animator.IsDone);

        // 62 frames in total pass the one-second mark, so the value must be exactly 100.
        Run(animator, 32);
        Assert.Equal(100, animator.CurrentValue);
        Assert.True(animator.IsDone);
    }

    [Fact]
    public void Writing_the_running_target_again_does_not_restart_the_count_but_a_new_one_starts_from_the_current_value()
    {
        var animator = new UINumberTextAnimator(0, true, 1f, 0.001f);
        animator.TargetValue = 100;
        Run(animator, 30);

        // A restart here would begin at about 50 and only reach about 75 after 31 frames.
        animator.TargetValue = 100;
        Run(animator, 31);
        Assert.Equal(100, animator.CurrentValue);

        animator.TargetValue = 0;
        Run(animator, 15);
        // A quarter of the second is over, so the count from 100 to 0 stands near 75.
        Assert.InRange(animator.CurrentValue, 73, 77);
    }
}
