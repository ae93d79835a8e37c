/*
 * Checks the life of UI windows through the manager that opens and closes them: immediate and
 * animated closing, reopening, outside taps and the spawning of grid items. Each test builds a
 * UIRig, activates a window from a template, and then advances frames or plays pointer input
 * before looking at the window. Closing has two stages, a request that marks the window as closing
 * and a final action that disables or destroys it, and many tests check the state between the two.
 * GridWindow at the end supplies the skip rule and the index log that the grid tests rely on.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIWindowTests
{
    /// <summary>
    /// A JSON fragment that goes into the window template's fields; tests using it also add the
    /// animator component, which the window needs to play anything.
    /// </summary>
    private const string Animated = "\"m_animationType\": \"WindowAnimator\"";

    [Fact]
    public void A_window_without_animation_runs_its_final_action_inside_the_close()
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Plain"), UILifeTime.Permanent, false, 0)!;

        // No frame runs between this call and the checks, so the whole close, final action
        // included, must happen inside it.
        rig.Manager.DeactivateUIElement(window);

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(window.IsClosing);
        Assert.Equal("close:Plain", rig.WindowEvents[^1]);
    }

    [Fact]
    public void An_animated_window_closes_on_the_first_frame_after_its_closing_animation()
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Animated", fields: Animated, extraComponents: UIManagerTests.AnimatorComponent), UILifeTime.Permanent, false, 0)!;
        UIWindowAnimator animator = window.WindowAnimator!;
        Assert.NotNull(animator.m_animationData);
        // The opening animation must be over first, so that the animation seen after the close
        // request is the closing one.
        rig.Frame(30); // opening done
        Assert.False(window.IsPlayingAnimation);

        rig.Manager.DeactivateUIElement(window);
        Assert.True(window.IsClosing);
        Assert.Equal(1, animator.AnimationIndex);
        // The close event is raised when closing starts, while the window is still visible and
        // animating, not when it disappears.
        Assert.Equal("close:Animated", rig.WindowEvents[^1]);

        int frames = 0;
        // The limit of 60 ends the loop if the window never closes, so the frame count below fails
        // instead of the test hanging.
        while (window.SceneObject.ActiveSelf && frames < 60)
        {
            // Read before the frame runs, because the rule concerns the state in which the closing
            // frame began. The 0.12 s animation needs 7.2 frames, so it ends during the eighth and
            // only the ninth starts with it over.
            bool wasPlaying = window.IsPlayingAnimation;
            rig.Frame();
            frames++;
            if (window.SceneObject.ActiveSelf)
            {
                Assert.True(window.IsClosing);
            }
            else
            {
                Assert.False(wasPlaying); // the frame that closed it began with the animation over
            }
        }

        // 0.12 s at 60 frames per second: the animation ends on frame 8, the window goes on frame 9.
        Assert.Equal(9, frames);
        Assert.False(window.IsClosing);
    }

    [Fact]
    public void A_state_machine_window_drives_its_open_parameter_and_closes_once_back_in_idle()
    {
        UIRig rig = new();
        const string StateMachine = """
            , { "type": "CanvasGroup" }, { "type": "Animator", "Controller": { "asset": "animations/ui/window-pop" }, "UpdateMode": "UnscaledTime" }
            """;
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Machine", fields: "\"m_animationType\": \"TesselAnimator\"", extraComponents: StateMachine), UILifeTime.Permanent, false, 0)!;
        Fletch.Engine.Animation.Animator animator = window.StateMachine!;
        Assert.True(animator.GetBool("IsOpen"));
        // The controller updates in unscaled time, so opening and closing must both go on with the
        // time scale at zero.
        Fletch.Engine.Time.TimeScale = 0f;
        rig.Frame(2);
        Assert.True(animator.IsInState("Open"));
        rig.Frame(20);
        Assert.True(window.IsAnimatorAtClipEnd);

        rig.Manager.DeactivateUIElement(window);
        // The parameter drops within the close call, but the state machine needs frames to play
        // its way back, so the window stays active for now.
        Assert.False(animator.GetBool("IsOpen"));
        rig.Frame(3);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.True(window.IsPlayingAnimation);

        // Fifteen frames after the request the closing state has been left, and the window has run
        // its final action.
        rig.Frame(12);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(window.IsClosing);
        Assert.Empty(rig.Runtime.Content.Problems);
    }

    [Fact]
    public void Reopening_a_closing_window_cancels_the_close()
    {
        UIRig rig = new();
        Template template = UIRig.Window("Animated", fields: Animated, extraComponents: UIManagerTests.AnimatorComponent);
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, 0)!;
        rig.Manager.DeactivateUIElement(window);
        // Two frames are too few for the closing animation, so the reopening below meets a window
        // that is still closing.
        rig.Frame(2);

        // Activating the same template again brings back the existing window, which is why the
        // checks below can go on using the first reference.
        rig.Manager.ActivateUniqueUIElement(template, UILifeTime.Permanent, false, 0);
        // Forty frames outlast the closing animation many times over, so a close that was still
        // pending would have hidden the window by now.
        rig.Frame(40);

        Assert.True(window.SceneObject.ActiveSelf);
        Assert.False(window.IsClosing);
        Assert.Equal(UIWindowAnimator.FinalAction.None, window.PendingFinalAction);
    }

    [Fact]
    public void Closing_an_inactive_window_only_destroys_when_asked()
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Plain"), UILifeTime.Permanent, false, 0)!;
        // Switches the object off directly, without going through the manager, so no close has
        // been requested and no close event is added.
        window.SceneObject.SetActive(false);
        int events = rig.WindowEvents.Count;

        // Disabling what is already inactive has nothing to do: no event is raised and the window
        // does not enter the closing state.
        window.StartClose(UIWindowAnimator.FinalAction.DisableSelf);
        Assert.Equal(events, rig.WindowEvents.Count);
        Assert.False(window.IsClosing);

        // Destroying still has an effect on an inactive window, yet it too raises no close event.
        window.StartClose(UIWindowAnimator.FinalAction.DestroySelf);
        rig.Frame();
        Assert.True(window.IsDestroyed);
        Assert.Equal(events, rig.WindowEvents.Count);
    }

    [Fact]
    public void A_second_close_request_never_replaces_the_first_final_action()
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Animated", fields: Animated, extraComponents: UIManagerTests.AnimatorComponent), UILifeTime.Permanent, false, 0)!;

        window.StartClose(UIWindowAnimator.FinalAction.DisableSelf);
        // The second request asks for more than the first but arrives while the window is closing,
        // so it is dropped and the window ends up disabled, not destroyed.
        window.StartClose(UIWindowAnimator.FinalAction.DestroySelf);
        rig.Frame(30);

        Assert.False(window.IsDestroyed);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Reactions are given by enum name and points as x, y pairs; the test turns them into enum
    /// values and vectors. The first two rows swap press and release, which shows that only the
    /// press point decides.
    /// </summary>
    public static TheoryData<string, float[], float[], bool> OutsideTaps => new()
    {
        // reaction, press (x, y), release (x, y), closes
        { "Disable", [100f, 100f], [540f, 960f], true },   // begins outside, ends inside
        { "Disable", [540f, 960f], [100f, 100f], false },  // begins inside, ends outside
        { "Disable", [540f, 960f], [560f, 980f], false },  // inside
        { "Destroy", [100f, 1800f], [100f, 1800f], true },
        { "None", [100f, 100f], [100f, 100f], false },
    };

    [Theory]
    [MemberData(nameof(OutsideTaps))]
    public void An_outside_tap_is_judged_by_where_the_press_began(string reaction, float[] press, float[] release, bool closes)
    {
        UIRig rig = new();
        UIWindow window = (UIWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Wnd"), UILifeTime.Permanent, false, 0)!;
        window.OutOfBoundsReaction = Enum.Parse<WndOutOfBoundsReaction>(reaction);
        rig.Frame();

        rig.PressMoveRelease(new Vector2(press[0], press[1]), new Vector2(release[0], release[1]));
        rig.Frame();

        // Either outcome counts as closed; the destroyed check comes first, so the scene object of
        // a destroyed window is not asked for its active state.
        bool closed = window.IsDestroyed || !window.SceneObject.ActiveSelf;
        Assert.Equal(closes, closed);
        if (closes && reaction == "Destroy")
        {
            Assert.True(window.IsDestroyed);
            Assert.Null(rig.Manager.GetUIElement("Wnd"));
        }
        else if (closes)
        {
            // A disabled window stays registered with the manager under its name, whereas a
            // destroyed one is no longer found.
            Assert.Same(window, rig.Manager.GetUIElement("Wnd"));
        }
    }

    [Fact]
    public void Closing_and_non_interactive_windows_ignore_outside_taps()
    {
        UIRig rig = new();
        UIWindow below = (UIWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Below"), UILifeTime.Permanent, false, 0)!;
        below.OutOfBoundsReaction = WndOutOfBoundsReaction.Destroy;
        // The point tapped below is this window's centre, so the tap lands inside Modal and
        // outside Below.
        UIWindow modal = (UIWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Modal", center: new Vector2(540f, 400f)), UILifeTime.Permanent, true, 0)!;
        rig.Frame();

        rig.Tap(new Vector2(540f, 400f)); // outside Below, which the modal made non-interactive
        Assert.False(below.IsDestroyed);
        Assert.True(below.SceneObject.ActiveSelf);

        UIWindow closing = (UIWindow)rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Closing", fields: Animated, extraComponents: UIManagerTests.AnimatorComponent), UILifeTime.Permanent, false, 0)!;
        closing.OutOfBoundsReaction = WndOutOfBoundsReaction.Destroy;
        rig.Frame();
        // The pending action is to disable, while the outside reaction is to destroy. If the tap
        // were still obeyed, the window would be destroyed and gone from the manager.
        closing.StartClose(UIWindowAnimator.FinalAction.DisableSelf);
        rig.Play(new Fletch.Engine.Input.ScriptedInput().Down(100f, 100f).Up());
        Assert.False(closing.IsDestroyed);
        Assert.NotNull(rig.Manager.GetUIElement("Closing"));
        _ = modal;
    }

    [Fact]
    public void The_release_of_the_click_that_opened_a_window_does_not_close_it()
    {
        UIRig rig = new();
        Template popup = UIRig.Window("Popup", center: new Vector2(540f, 1400f));
        UIElement menu = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Menu", center: new Vector2(540f, 400f)), UILifeTime.Permanent, false, 0)!;
        // The listener runs during the release of the tap, so the pop-up already exists, with its
        // reaction set, while that same release is being handled. Its press came before the pop-up
        // and must not count against it.
        UIRig.ButtonOf(menu).OnClick.AddListener(() =>
        {
            UIWindow opened = (UIWindow)rig.Manager.ActivateUniqueUIElement(popup, UILifeTime.Permanent, false, UIRig.PopupLayer)!;
            opened.OutOfBoundsReaction = WndOutOfBoundsReaction.Disable;
        });
        rig.Frame();

        rig.Tap(new Vector2(540f, 400f)); // the click fires on release, outside the new pop-up
        rig.Frame(2);

        UIElement? shown = rig.Manager.GetUIElement("Popup");
        Assert.NotNull(shown);
        Assert.True(shown!.SceneObject.ActiveSelf);

        rig.Tap(new Vector2(540f, 100f)); // a real outside tap
        Assert.False(shown.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Without the optimal flag, an overwrite of 1 or less gives one item per row. With it, the
    /// width decides: 400 / 150 = 2.67, so two fit.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 1)]
    [InlineData(-3, false, 1)]
    [InlineData(3, false, 3)]
    [InlineData(0, true, 2)] // 400 wide window, 150 between items
    public void The_grid_spawner_lays_items_out_in_rows(int perRowOverwrite, bool optimal, int expectedPerRow)
    {
        UIRig rig = new();
        GridWindow window = (GridWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Grid", type: nameof(GridWindow)), UILifeTime.Permanent, false, 0)!;
        Template item = Template.FromJson("""{ "name": "Item", "rectTransform": { "sizeDelta": [50, 50] } }""");

        // Asks for seven items, indices 0 to 6, starting at (10, -20) with a spacing of 150 across
        // and 60 down.
        window.SpawnUIElements(item, new Vector2(10f, -20f), new Vector2(150f, 60f), 7, perRowOverwrite, optimal, null, false);

        // Index 2 is skipped, so six items are laid out by the count of items actually spawned.
        Assert.Equal(6, window.SpawnedElements.Count);
        Assert.Equal([0, 1, 3, 4, 5, 6], window.InitializedIndices);
        for (int n = 0; n < 6; n++)
        {
            // Here n counts spawned items, so the skipped index leaves no hole. With three per
            // row, n = 4 is column 1 of row 1: (10 + 150, -20 - 60) = (160, -80).
            Vector2 expected = new Vector2(10f, -20f) + new Vector2(150f * (n % expectedPerRow), -60f * (n / expectedPerRow));
            Assert.Equal(expected, window.SpawnedElements[n].RectTransform!.AnchoredPosition);
            Assert.Same(window.Transform, window.SpawnedElements[n].Transform.Parent);
        }

        // Closing the window also clears its spawned items; the list is checked after one more
        // frame.
        rig.Manager.DeactivateUIElement(window);
        rig.Frame();
        Assert.Empty(window.SpawnedElements);
    }

    [Fact]
    public void A_window_narrower_than_one_offset_spawns_a_single_row()
    {
        UIRig rig = new();
        GridWindow window = (GridWindow)rig.Manager.ActivateUniqueUIElement(UIRig.Window("Grid", type: nameof(GridWindow)), UILifeTime.Permanent, false, 0)!;
        Template item = Template.FromJson("""{ "name": "Item", "rectTransform": { "anchoredPosition": [5, 7] } }""");

        // No item fits by width, since 400 / 500 is below one, and all items then share a single
        // row. The zero start position is ignored in favour of the template's own (5, 7), and
        // skipping index 2 leaves three items.
        window.SpawnUIElements(item, Vector2.Zero, new Vector2(500f, 60f), 4, 0, true, null, useTemplateOriginPosition: true);

        Assert.Equal([new Vector2(5f, 7f), new Vector2(505f, 7f), new Vector2(1005f, 7f)], window.SpawnedElements.Select(e => e.RectTransform!.AnchoredPosition));
    }
}

/// <summary>A window that skips grid index 2 and records which items it initialised.</summary>
public sealed class GridWindow : UIWindow
{
    /// <summary>
    /// Test bookkeeping, filled at run time and kept out of serialized data.
    /// </summary>
    [NonSerialized]
    public List<int> InitializedIndices = [];

    public override bool ShouldSpawnUIElement(int index) => index != 2;

    /// <summary>
    /// Receives the requested index, not the position among spawned items, so after the skip the
    /// log reads 0, 1, 3.
    /// </summary>
    public override void InitializeUIElement(SceneObject element, int index) => InitializedIndices.Add(index);
}
