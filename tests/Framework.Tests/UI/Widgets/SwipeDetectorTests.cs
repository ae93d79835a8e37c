/*
 * Tests SwipeDetector in two ways: Detect is called directly with points and a duration, where
 * null means no swipe, and scripted touches go through the runtime with the raised events
 * collected in m_swipes. The constructor creates the detector and subscribes the list before a
 * test body runs.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

/// <summary>Swipes on the headless 1080×1920 screen without a camera, so fractions are of the screen size.</summary>
public sealed class SwipeDetectorTests
{
    private readonly EngineRuntime m_runtime = EngineRuntime.Create();
    private readonly SwipeDetector m_detector;
    private readonly List<SwipeEventData> m_swipes = [];

    public SwipeDetectorTests()
    {
        m_detector = new SceneObject("Swipe").AddComponent<SwipeDetector>();
        m_detector.OnSwipeEvent.AddListener(m_swipes.Add);
    }

    /// <summary>
    /// Each axis is measured against its own screen side, so 0.02 is 21.6 pixels across but 38.4
    /// up. In the last row the diagonal is about 0.018 long, yet only the larger single axis,
    /// 0.0125, counts, and that is too short.
    /// </summary>
    [Theory]
    [InlineData(0.005f, 0f, 0.1f, false)]
    [InlineData(0.02f, 0f, 0.1f, true)]
    [InlineData(0.02f, 0f, 0.31f, false)]
    [InlineData(0f, 0.02f, 0.1f, true)]
    [InlineData(0.0125f, 0.0125f, 0.1f, false)]
    public void A_swipe_must_be_long_enough_along_its_main_axis_and_quick_enough(float dx, float dy, float seconds, bool expected)
    {
        Vector2 start = new(500f, 900f);
        Vector2 end = start + new Vector2(dx * 1080f, dy * 1920f);

        Assert.Equal(expected, m_detector.Detect(start, end, seconds) is not null);
    }

    [Fact]
    public void Without_a_time_limit_a_slow_swipe_counts()
    {
        // Zero switches the time limit off instead of demanding an instant swipe.
        m_detector.m_timeThreshold = 0f;

        Assert.NotNull(m_detector.Detect(Vector2.Zero, new Vector2(100f, 0f), 10f));
    }

    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]
    [InlineData(-200f, 30f, -1f, 0f)]
    [InlineData(20f, 300f, 0f, 1f)]
    [InlineData(0f, -300f, 0f, -1f)]
    public void The_direction_is_the_main_axis_with_the_movements_sign(float dx, float dy, float x, float y)
    {
        SwipeEventData? swipe = m_detector.Detect(new Vector2(500f, 900f), new Vector2(500f + dx, 900f + dy), 0.1f);

        Assert.Equal(new Vector2(x, y), swipe!.direction);
    }

    [Fact]
    public void A_quick_drag_released_reports_one_swipe_with_its_end_points()
    {
        ScenarioRunner.Run(m_runtime, new ScriptedInput().Down(300f, 1000f).Move(700f, 1000f, 6).Up());

        SwipeEventData swipe = Assert.Single(m_swipes);
        Assert.Equal(Vector2.UnitX, swipe.direction);
        Assert.Equal(new Vector2(300f, 1000f), swipe.startMousePos);
        Assert.Equal(new Vector2(700f, 1000f), swipe.endMousePos);
    }

    [Fact]
    public void A_held_pointer_can_swipe_several_times_when_triggering_on_hold()
    {
        m_detector.m_triggerOnHold = true;

        ScenarioRunner.Run(m_runtime, new ScriptedInput().Down(300f, 1000f).Move(700f, 1000f, 2).Move(700f, 1500f, 2).Up());

        // Each of the four steps counts as a swipe of its own, measured from where the previous
        // one ended. Measured from the press, the third step would be 400 across and 250 up, and
        // so horizontal. The release adds no further swipe.
        Assert.Equal([Vector2.UnitX, Vector2.UnitX, Vector2.UnitY, Vector2.UnitY], m_swipes.Select(s => s.direction));
    }
}
