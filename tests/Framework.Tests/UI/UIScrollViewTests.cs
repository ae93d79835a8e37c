/*
 * Tests UIScrollView's dragging, momentum, snapping, clamping and element layout, and the
 * AutoScrollFixer for a plain ScrollRect. Make builds a canvas with a configured view and its
 * elements; Play feeds it scripted pointer input and records position and velocity at the "probe"
 * actions, while Run only lets time pass. Content moves to negative x when scrolling right and to
 * positive y when scrolling down. Many tests switch snapping off, because it would move the
 * content after a drag and hide the value being measured.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIScrollViewTests
{
    /// <summary>
    /// Time step for Run, and also part of the expected velocity in the swipe test, so changing it
    /// changes that result.
    /// </summary>
    private const float Frame = 1f / 60f;

    // A 600×400 view centred at (540, 960); elements 200×200, so the spacing is 300×225 with the default gaps.
    private static readonly Vector2 s_viewCentre = new(540f, 960f);

    private readonly EngineRuntime m_runtime;

    /// <summary>
    /// The runtime has to exist before Make creates scene objects. xUnit runs the constructor for
    /// each test, so each gets a new runtime.
    /// </summary>
    public UIScrollViewTests() => m_runtime = EngineRuntime.Create();

    /// <summary>
    /// With perRow at 0 the elements form one horizontal row; a positive value wraps them into rows
    /// of that length. The configure callback runs after the defaults below are set, so a test can
    /// override them.
    /// </summary>
    private static UIScrollView Make(int elements, int perRow = 0, Action<UIScrollView>? configure = null)
    {
        SceneObject canvas = new("Canvas", isRect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        SceneObject viewObject = new("Scroll", isRect: true);
        viewObject.Transform.SetParent(canvas.Transform, false);
        viewObject.RectTransform!.SizeDelta = new Vector2(600f, 400f);
        // Kept inactive while the component is added and its fields are set, so that it first
        // becomes active with its final settings. Elements are added only after that.
        viewObject.SetActive(false);
        viewObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.1f);
        UIScrollView view = viewObject.AddComponent<UIScrollView>();
        view.m_elementTemplate = Template.FromJson("""{ "name": "Element", "rectTransform": { "sizeDelta": [200, 200] } }""");
        view.m_maxHorizontalElements = perRow;
        view.m_referenceResolution = new Vector2(1080f, 1920f); // pointer pixels are content units on this screen
        view.m_scaleElements = false;
        configure?.Invoke(view);
        viewObject.SetActive(true);
        for (int i = 0; i < elements; i++)
        {
            view.AddElement();
        }

        return view;
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_runtime.RunFrame(Frame);
        }
    }

    /// <summary>Plays the script; each "probe" action records the content position and velocity at that point.</summary>
    private List<(Vector2 Position, Vector2 Velocity)> Play(UIScrollView view, ScriptedInput script)
    {
        List<(Vector2, Vector2)> probes = [];
        // The handler ignores the action's name, so any Action in a script records a probe, in
        // script order.
        script.ActionHandler = _ => probes.Add((view.ContentPosition, view.ScrollVelocity));
        ScenarioRunner.Run(m_runtime, script);
        return probes;
    }

    /// <summary>
    /// Both axes have to move before a drag counts. The finger goes 300 pixels left, from 700 to
    /// 400, at the same height and the content stays at 0; a change of 2 pixels in height then
    /// releases it.
    /// </summary>
    [Fact]
    public void A_perfectly_horizontal_drag_waits_for_vertical_movement_before_the_content_follows()
    {
        UIScrollView view = Make(10, configure: v => v.m_snapEnabled = false);

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(700f, 960f).Move(650f, 960f).Move(600f, 960f).Move(500f, 960f).Move(400f, 960f).Action("probe")
            .Move(300f, 958f, 2).Action("probe")
            .Move(200f, 958f, 2).Action("probe").Wait(20).Up());

        Assert.Equal(0f, probes[0].Position.X);
        Assert.True(probes[1].Position.X < 0f);
        Assert.Equal(probes[1].Position.X - 100f, probes[2].Position.X, 0.01f); // follows the finger 1:1 once passed
        Assert.Equal(0f, probes[2].Position.Y);
    }

    /// <summary>
    /// With thresholds of 50 and 30, a drag of 200 across and 20 down is not enough, although the
    /// horizontal part is far over its limit.
    /// </summary>
    [Fact]
    public void Thresholds_must_be_passed_on_both_axes()
    {
        UIScrollView view = Make(10, configure: v =>
        {
            v.m_snapEnabled = false;
            v.m_dragHorizontalThreshold = 50f;
            v.m_dragVerticalThreshold = 30f;
        });

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(700f, 960f).Move(500f, 980f, 4).Action("probe") // far horizontally, 20 vertically
            .Move(480f, 1000f, 1).Action("probe")                 // now 40 vertically: passed
            .Move(380f, 1000f, 2).Action("probe").Wait(20).Up());

        Assert.Equal(0f, probes[0].Position.X);
        // Both limits are passed by now (220 and 40), but the content has not moved yet at this
        // probe. The next 100 pixels, from 480 to 380, then move it by exactly -100.
        Assert.Equal(0f, probes[1].Position.X);
        Assert.Equal(-100f, probes[2].Position.X, 0.01f);
    }

    /// <summary>
    /// A long vertical drag of 300 pixels must leave a one-row list in place and must not leave
    /// vertical speed behind after the release, or the row would drift out of view.
    /// </summary>
    [Fact]
    public void A_single_row_list_never_scrolls_vertically()
    {
        UIScrollView view = Make(10, perRow: 0, configure: v => v.m_snapEnabled = false);

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(540f, 900f).Move(520f, 1200f, 4).Action("probe").Up().Action("probe"));

        Assert.Equal(Vector2.Zero, probes[0].Position);
        Assert.Equal(Vector2.Zero, probes[1].Velocity);
    }

    /// <summary>
    /// The script moves in two equal steps and the swipe is measured from after the first, so half
    /// the distance counts: -200 gives -100 and -400 gives -200. For -1400 the half is -700, which
    /// is cut to -500. The single pixel of vertical movement is there to let the drag start.
    /// </summary>
    [Theory]
    [InlineData(-200f, -100f)]   // two steps of 100: the swipe counts from the drag start after the first step
    [InlineData(-400f, -200f)]
    [InlineData(-1400f, -500f)]  // capped
    public void A_quick_swipe_adds_velocity_proportional_to_its_length(float distance, float expectedSwipe)
    {
        UIScrollView view = Make(40, configure: v => v.m_snapEnabled = false);

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(800f, 960f).Move(800f + distance, 959f, 2).Up().Action("probe"));

        // The release frame already decayed the velocity once.
        Assert.Equal(expectedSwipe * (1f - (5f * Frame)), probes[0].Velocity.X, 0.5f);
        Assert.Equal(0f, probes[0].Velocity.Y);
    }

    /// <summary>
    /// Momentum depends on the movement just before the release, not on the length of the drag.
    /// After 15 resting frames the content stays where the finger left it, 300 to the left, with no
    /// speed.
    /// </summary>
    [Fact]
    public void A_slow_drag_released_without_a_final_movement_adds_no_momentum()
    {
        UIScrollView view = Make(40, configure: v => v.m_snapEnabled = false);

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(800f, 960f).Move(500f, 959f, 6).Wait(15).Up().Action("probe"));

        Assert.Equal(Vector2.Zero, probes[0].Velocity);
        Assert.Equal(-300f, probes[0].Position.X, 0.5f);
    }

    /// <summary>
    /// The drag covers only 200 units, less than one 300-unit column, so getting past -300 needs
    /// momentum. Four seconds (240 frames) are allowed for slowing down and snapping.
    /// </summary>
    [Fact]
    public void Momentum_decays_and_the_nearest_element_snaps_into_place()
    {
        UIScrollView view = Make(40);

        Play(view, new ScriptedInput().Down(800f, 960f).Move(600f, 959f, 2).Up());
        Run(240);

        Assert.True(view.ContentPosition.X < -300f); // the swipe carried it past the first element
        // Position expressed in columns, which must be close to a whole number after snapping. The
        // tolerance of 0.05 columns equals 15 units, and the reported centre index has to name
        // that same column.
        float columns = -view.ContentPosition.X / view.Spacing.X;
        Assert.Equal(MathF.Round(columns), columns, 0.05f);
        Assert.Equal(view.ElementIndexHorizontalCenter, (int)MathF.Round(columns));
    }

    /// <summary>
    /// An animated scroll passes through the columns between start and target, so listeners hear 1,
    /// 2 and 3, once each. Column 0 is missing because it was already centred when the scroll
    /// began. The target is -3 × 300 = -900.
    /// </summary>
    [Fact]
    public void The_centred_element_notification_fires_once_per_change_also_for_programmatic_scrolls()
    {
        UIScrollView view = Make(10);
        List<int> columns = [];
        view.OnElementAtHorizontalCenterChangedEvent.AddListener(columns.Add);

        view.SetTargetPositionByIndex(3, 0, animate: true);
        Run(120);

        Assert.False(view.IsAnimating);
        Assert.Equal([1, 2, 3], columns);
        Assert.Equal(-900f, view.ContentPosition.X, 10f);
    }

    /// <summary>
    /// The arguments are column and row, so (0, 2) means two rows down: 2 × 225 = 450. Without
    /// animation the view jumps, and listeners get only row 2, not row 1 on the way.
    /// </summary>
    [Fact]
    public void Rows_scroll_down_with_positive_positions_and_snap_by_row()
    {
        UIScrollView view = Make(10, perRow: 2);
        List<int> rows = [];
        view.OnElementAtVerticalCenterChangedEvent.AddListener(rows.Add);

        view.SetTargetPositionByIndex(0, 2, animate: false);
        Run(1);

        Assert.Equal(new Vector2(0f, 2f * view.Spacing.Y), view.ContentPosition);
        Assert.Equal(2, view.ElementIndexVerticalCenter);
        Assert.Equal([2], rows);
        // Element 5 in rows of two is column 1, row 2. Slots start at (150, -150), which gives x =
        // 150 + 300 = 450 and y = -150 - 450 = -600.
        Assert.Equal(new Vector2(150f + 300f, -150f - (225f * 2f)), view.GetOffsetByIndex(5));
    }

    /// <summary>
    /// Ten elements in rows of two make five rows. The last slot is at (450, -1050), and adding the
    /// offset of 150 on both axes gives a content size of 600×1200.
    /// </summary>
    [Fact]
    public void Content_positions_are_clamped_so_the_view_stays_covered()
    {
        UIScrollView view = Make(10, perRow: 2);
        Vector2 size = view.ContentSize;
        Assert.Equal(new Vector2(600f, 1200f), size); // slot x + left offset, |slot y + top offset| of the last element

        view.ContentPosition = new Vector2(400f, -300f);
        Assert.Equal(Vector2.Zero, view.ContentPosition);

        // The content is as wide as the 600-unit view, so x can only be 0. Its height exceeds the
        // view by 1200 - 400 = 800, which is the largest allowed y.
        view.ContentPosition = new Vector2(-100000f, 100000f);
        Assert.Equal(new Vector2(0f, 1200f - 400f), view.ContentPosition);
    }

    /// <summary>
    /// Removing index 2 shifts the later elements down by one: the same objects are now found at 2
    /// and 3 and move to those slots, x = 750 and x = 1050. They are reused, not created again, so
    /// references held by callers stay valid.
    /// </summary>
    [Fact]
    public void Removing_an_element_moves_the_following_ones_into_the_freed_slots()
    {
        UIScrollView view = Make(5, configure: v =>
        {
            v.m_offsetElements = true;
            v.m_offsetMin = new Vector2(0f, 0f);
            v.m_offsetMax = new Vector2(0f, -60f);
        });
        SceneObject third = view.GetElement(3)!;
        SceneObject fourth = view.GetElement(4)!;

        view.RemoveElement(2);
        Run(10);

        Assert.Equal(4, view.NumElements);
        Assert.Same(third, view.GetElement(2));
        Assert.Same(fourth, view.GetElement(3));
        Assert.Equal(view.GetOffsetByIndex(2).X, third.RectTransform!.AnchoredPosition.X);
        Assert.Equal(view.GetOffsetByIndex(3).X, fourth.RectTransform!.AnchoredPosition.X);
        // The y value is compared separately because m_offsetMax lowers elements away from the
        // centre by up to 60 units, so it does not equal the plain slot position.
        Assert.True(third.RectTransform.AnchoredPosition.Y < view.GetOffsetByIndex(2).Y); // the distance offset applies

        // An empty list reports the view's own size, 600×400, as its content size, so it has
        // nothing to scroll. The frame is needed before the removed object counts as destroyed.
        view.RemoveAllElements();
        Run(1);
        Assert.Equal(0, view.NumElements);
        Assert.Equal(new Vector2(600f, 400f), view.ContentSize);
        Assert.True(third.IsDestroyed);
    }

    /// <summary>
    /// The top-left offset is half the view's size, which puts element 0 exactly in the centre at
    /// the largest scale, 1.25. Element 1 is one column (300) away and already at the minimum, 0.5.
    /// Depth is not scaled.
    /// </summary>
    [Fact]
    public void Elements_shrink_with_their_distance_from_the_centre()
    {
        UIScrollView view = Make(5, configure: v =>
        {
            v.m_scaleElements = true;
            v.m_topLeftOffset = new Vector2(300f, -200f); // element 0 at the view's centre
        });
        Run(1);

        Assert.Equal(1.25f, view.GetElement(0)!.Transform.LocalScale.X, 0.01f);
        Assert.Equal(0.5f, view.GetElement(1)!.Transform.LocalScale.X, 0.01f); // 300 away: the minimum
        Assert.Equal(1f, view.GetElement(1)!.Transform.LocalScale.Z);
    }

    /// <summary>
    /// Interactable is switched off after setup and before the drag. The same kind of movement that
    /// scrolls other lists here must leave neither position nor speed nor a drag in progress.
    /// </summary>
    [Fact]
    public void A_non_interactable_list_ignores_drags()
    {
        UIScrollView view = Make(10, configure: v => v.m_snapEnabled = false);
        view.Interactable = false;

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(800f, 960f).Move(500f, 950f, 3).Up().Action("probe"));

        Assert.Equal((Vector2.Zero, Vector2.Zero), probes[0]);
        Assert.False(view.IsDragging);
    }

    /// <summary>
    /// Pointer pixels are converted with reference width divided by screen width. On the 1080-wide
    /// screen a reference width of 1920 turns 100 pixels into 100 × 1920 / 1080, about 177.8 units.
    /// </summary>
    [Fact]
    public void Pointer_movement_is_scaled_by_the_reference_resolution()
    {
        UIScrollView view = Make(10, configure: v =>
        {
            v.m_snapEnabled = false;
            v.m_referenceResolution = new Vector2(1920f, 1080f); // the landscape default
        });

        List<(Vector2 Position, Vector2 Velocity)> probes = Play(view, new ScriptedInput()
            .Down(800f, 960f).Move(700f, 959f, 2).Action("probe").Wait(20).Up());

        Assert.Equal(-100f * 1920f / 1080f, probes[0].Position.X, 0.5f);
    }

    /// <summary>
    /// Builds its own hierarchy because the fixer works on a ScrollRect, not on a UIScrollView. The
    /// content is 2000 wide in a 400-wide viewport, which leaves 1600 units of travel; without that
    /// range a normalised position would mean nothing.
    /// </summary>
    [Fact]
    public void The_auto_scroll_fixer_pins_the_position_for_its_duration()
    {
        SceneObject canvas = new("Canvas", isRect: true);
        canvas.AddComponent<Canvas>().UpdateLayout();
        SceneObject viewport = new("View", isRect: true);
        viewport.Transform.SetParent(canvas.Transform, false);
        viewport.RectTransform!.SizeDelta = new Vector2(400f, 400f);
        SceneObject content = new("Content", isRect: true);
        content.Transform.SetParent(viewport.Transform, false);
        content.RectTransform!.SizeDelta = new Vector2(2000f, 400f);
        ScrollRect scroll = viewport.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Vertical = false;
        AutoScrollFixer fixer = viewport.AddComponent<AutoScrollFixer>();
        fixer.m_horizontalNormalizedPosition = 0.25f;

        fixer.StartFix();
        // Moves the list away while the fix is active. One frame later it must be back at 0.25,
        // which shows that the position is applied again during frames and not just once in
        // StartFix.
        scroll.HorizontalNormalizedPosition = 0.8f;
        Run(1);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 0.001f);

        // Together with the earlier frame this makes 8 frames, about 0.133 s. The second move to
        // 0.8 must now stay, or the user could not scroll after the fix.
        Run(7); // past 0.1 s: the fix has ended
        Assert.False(fixer.IsFixing);
        scroll.HorizontalNormalizedPosition = 0.8f;
        Run(1);
        Assert.Equal(0.8f, scroll.HorizontalNormalizedPosition, 0.001f);
    }
}
