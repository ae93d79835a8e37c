/*
 * Tests how pointer input reaches UI objects: which target is hit, when a press becomes a click or
 * a drag, and how buttons and toggles react. A test builds a canvas with graphics, then drives the
 * shared TestPointer by Tap or Drag, or by setting Position and Held and calling Frame, and at
 * last looks at recorded names or component state. Changes to Position and Held take effect when
 * Frame runs. DragRecorder stands in for a draggable list and notes the events it receives.
 */
using System.Numerics;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    private readonly TestPointer _pointer;

    /// <summary>
    /// xUnit constructs the class again for each test, so each one starts with a new engine and
    /// pointer and sees no objects of another.
    /// </summary>
    public PointerRoutingTests()
    {
        EngineRuntime.Create();
        _pointer = new TestPointer();
    }

    /// <summary>
    /// The image gives the button its 200 × 100 hit area and must be on the same object. Each click
    /// adds the name to the caller's list, so the list shows both who was clicked and in which
    /// order.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 center, List<string> clicks)
    {
        var image = UITestScene.AddGraphic<Image>(parent, name, center, new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    [Fact]
    public void The_top_most_target_gets_the_click()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        MakeButton(canvas.Transform, "below", new Vector2(500f, 500f), clicks);
        MakeButton(canvas.Transform, "above", new Vector2(550f, 500f), clicks);
        // Created last but sorted below, so this shows that the canvas order outranks creation
        // order.
        var otherCanvas = UITestScene.MakeCanvas(sortingOrder: -1);
        MakeButton(otherCanvas.Transform, "lower canvas", new Vector2(550f, 500f), clicks);

        // The buttons span x 400 to 600 and 450 to 650: 560 lies in both, and also in the button
        // of the lower canvas, while 420 lies in the first alone.
        _pointer.Tap(new Vector2(560f, 500f)); // overlap: the later sibling draws on top
        _pointer.Tap(new Vector2(420f, 500f)); // only the first button
        _pointer.Tap(new Vector2(900f, 900f)); // nothing

        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void A_non_raycast_graphic_and_a_non_blocking_group_let_the_press_through()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        MakeButton(canvas.Transform, "target", new Vector2(500f, 500f), clicks);
        var decoration = UITestScene.AddGraphic<Image>(canvas.Transform, "decoration", new Vector2(500f, 500f), new Vector2(300f, 300f));
        // The decoration covers the target completely and would take the press if it were a
        // raycast target.
        decoration.RaycastTarget = false;
        var overlay = MakeButton(canvas.Transform, "overlay", new Vector2(500f, 500f), clicks);
        var group = overlay.SceneObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;

        _pointer.Tap(new Vector2(500f, 500f));
        Assert.Equal(["target"], clicks);

        // The overlay is the later sibling, so it wins as soon as its group blocks again; the
        // decoration still does not count.
        group.BlocksRaycasts = true;
        _pointer.Tap(new Vector2(500f, 500f));
        Assert.Equal(["target", "overlay"], clicks);
    }

    [Fact]
    public void Disabled_buttons_swallow_presses_without_clicking()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        MakeButton(canvas.Transform, "below", new Vector2(500f, 500f), clicks);
        var top = MakeButton(canvas.Transform, "disabled", new Vector2(500f, 500f), clicks);
        // A disabled button remains a raycast target. It takes the press from the button below it
        // and then ignores it, so neither name is recorded.
        top.Interactable = false;

        _pointer.Tap(new Vector2(500f, 500f));
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, top.CurrentSelectionState);

        // A canvas group switched off has the same effect on the buttons below it.
        top.Interactable = true;
        // The group is on the canvas object above both buttons, so the top one is blocked although
        // its own Interactable is true again.
        var group = canvas.SceneObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _pointer.Tap(new Vector2(500f, 500f));
        Assert.Empty(clicks);

        group.Interactable = true;
        _pointer.Tap(new Vector2(500f, 500f));
        Assert.Equal(["disabled"], clicks);
    }

    [Fact]
    public void Releasing_outside_the_pressed_button_is_no_click()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        var button = MakeButton(canvas.Transform, "button", new Vector2(500f, 500f), clicks);

        _pointer.Position = new Vector2(500f, 500f);
        _pointer.Held = true;
        // The press needs a frame of its own with Held set; the move and the release follow in
        // later frames, so the button has seen the press before the pointer leaves it.
        _pointer.Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        _pointer.Position = new Vector2(900f, 900f);
        _pointer.Frame();
        _pointer.Held = false;
        _pointer.Frame();

        // A click needs press and release on the same button; here the release is at (900, 900),
        // far outside.
        Assert.Empty(clicks);
        Assert.NotEqual(SelectionState.Pressed, button.CurrentSelectionState);
    }

    [Fact]
    public void Drags_go_up_to_the_nearest_drag_handler_and_cancel_the_press()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        var list = UITestScene.AddGraphic<Image>(canvas.Transform, "list", new Vector2(540f, 960f), new Vector2(600f, 1000f));
        var recorder = list.SceneObject.AddComponent<DragRecorder>();
        // The button is a child of the list and lies on top of it, so it takes the press. It has
        // no drag handler, so the drag has to climb to the recorder on the parent.
        var button = MakeButton(list.Transform, "item", new Vector2(540f, 960f), clicks);

        _pointer.Drag(new Vector2(540f, 960f), new Vector2(540f, 1160f), steps: 4);

        // The 200 units are split into 4 steps of 50. The first step already passes the threshold
        // and raises both begin and drag, which makes four drags in total.
        Assert.Equal(["begin", "drag", "drag", "drag", "drag", "end"], recorder.Journal);
        // The place where the press began, not where the threshold was passed.
        Assert.Equal(new Vector2(540f, 960f), recorder.PressPosition);
        Assert.Equal(new Vector2(0f, 50f), recorder.LastDelta);
        Assert.Empty(clicks);
        Assert.False(button.IsPointerDown);

        // A short movement below the threshold is still a click, and no drag.
        recorder.Journal.Clear();
        // Moving by 5 stays under the drag threshold and inside the button, so the same gesture
        // ends as a click.
        _pointer.Drag(new Vector2(540f, 960f), new Vector2(545f, 960f), steps: 1);
        Assert.Equal(["item"], clicks);
        Assert.Empty(recorder.Journal);
    }

    [Fact]
    public void Pointer_over_ui_reports_raycast_targets_only()
    {
        var canvas = UITestScene.MakeCanvas();
        UITestScene.AddGraphic<Image>(canvas.Transform, "panel", new Vector2(200f, 200f), new Vector2(100f, 100f));

        _pointer.Position = new Vector2(200f, 200f);
        _pointer.Frame();
        // The panel covers 150 to 250 on both axes. The second point is still on the canvas, which
        // does not count because it has no graphic there.
        Assert.True(EventSystem.IsPointerOverUI());

        _pointer.Position = new Vector2(600f, 600f);
        _pointer.Frame();
        Assert.False(EventSystem.IsPointerOverUI());
    }

    [Fact]
    public void Rect_masks_clip_pointer_hits()
    {
        var clicks = new List<string>();
        var canvas = UITestScene.MakeCanvas();
        var viewport = UITestScene.MakeRect(canvas.Transform, "viewport", new Vector2(500f, 500f), new Vector2(200f, 200f));
        viewport.AddComponent<RectMask>();
        // The button spans x 100 to 900, but the mask leaves only 400 to 600 open. A tap at 750 is
        // thus on the button and yet clipped, while 550 passes both tests.
        MakeButton(viewport.Transform, "wide", new Vector2(500f, 500f), clicks).RectTransform().SizeDelta = new Vector2(800f, 100f);

        _pointer.Tap(new Vector2(750f, 500f)); // on the button, outside the mask
        _pointer.Tap(new Vector2(550f, 500f));

        Assert.Equal(["wide"], clicks);
    }

    [Fact]
    public void Toggles_flip_on_click_and_can_change_silently()
    {
        var canvas = UITestScene.MakeCanvas();
        var background = UITestScene.AddGraphic<Image>(canvas.Transform, "toggle", new Vector2(300f, 300f), new Vector2(100f, 100f));
        var toggle = background.SceneObject.AddComponent<Toggle>();
        var check = UITestScene.AddGraphic<Image>(background.Transform, "check", new Vector2(300f, 300f), new Vector2(50f, 50f));
        check.RaycastTarget = false;
        // The toggle shows its state by enabling and disabling this graphic, which is what the
        // Enabled checks below rely on.
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        _pointer.Tap(new Vector2(300f, 300f));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);

        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);

        toggle.IsOn = true;
        toggle.IsOn = true; // no change, no call
        // One entry comes from the tap and one from the first assignment. The silent change adds
        // none, though it does update the check mark, and setting the same value again adds none
        // either.
        Assert.Equal([true, true], values);
    }

    [Fact]
    public void Toggle_groups_keep_one_on()
    {
        var canvas = UITestScene.MakeCanvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var a = UITestScene.AddGraphic<Image>(canvas.Transform, "a", new Vector2(100f, 100f), new Vector2(50f, 50f)).SceneObject.AddComponent<Toggle>();
        var b = UITestScene.AddGraphic<Image>(canvas.Transform, "b", new Vector2(300f, 100f), new Vector2(50f, 50f)).SceneObject.AddComponent<Toggle>();
        // Both toggles join the group before one is switched on, so the group knows them when it
        // has to switch the other off.
        a.Group = group;
        b.Group = group;
        a.IsOn = true;

        // Turning b on makes the group turn a off, with no code in the test touching a.
        _pointer.Tap(new Vector2(300f, 100f));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);

        _pointer.Tap(new Vector2(300f, 100f)); // switching the last one off is not allowed
        Assert.True(b.IsOn);
    }

    [Fact]
    public void Button_tint_fades_between_states_on_unscaled_time()
    {
        var canvas = UITestScene.MakeCanvas();
        var image = UITestScene.AddGraphic<Image>(canvas.Transform, "button", new Vector2(500f, 500f), new Vector2(200f, 100f));
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { PressedColor = new Color(0.5f, 0.5f, 0.5f), FadeDuration = 0.1f };
        // With scaled time stopped, a fade that used it would stay at its starting colour and fail
        // the checks below.
        Time.TimeScale = 0f;

        _pointer.Position = new Vector2(500f, 500f);
        _pointer.Held = true;
        // This frame delivers the press and the next one gives the fade time to run, so the tint
        // is read between white (1) and the pressed grey (0.5).
        _pointer.Frame();
        _pointer.Frame();
        var midway = image.CurrentTint.R;
        // Ten more frames are enough for the 0.1 second fade to finish.
        for (var i = 0; i < 10; i++)
        {
            _pointer.Frame();
        }

        Assert.InRange(midway, 0.51f, 0.99f);
        Assert.Equal(0.5f, image.CurrentTint.R, 3);
        // The tint must also arrive in the colour used for drawing, not only in CurrentTint.
        Assert.Equal(0.5f, image.DrawColor.G, 3);
    }

    /// <summary>
    /// Receives the drag events that reach its object and keeps them in order. LastDelta is
    /// overwritten by every drag event, so after a gesture it holds the movement of the final step
    /// only.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Journal { get; } = [];

        public Vector2 PressPosition { get; private set; }

        public Vector2 LastDelta { get; private set; }

        public void OnBeginDrag(PointerEventData eventData)
        {
            Journal.Add("begin");
            PressPosition = eventData.PressPosition;
        }

        public void OnDrag(PointerEventData eventData)
        {
            Journal.Add("drag");
            LastDelta = eventData.Delta;
        }

        public void OnEndDrag(PointerEventData eventData) => Journal.Add("end");
    }
}

internal static class ButtonTestExtensions
{
    /// <summary>
    /// The button must sit on an object made with a rect, as those from MakeButton do; the
    /// null-forgiving operator hides the check, and a plain object would give null.
    /// </summary>
    public static RectTransform RectTransform(this Button button) => button.SceneObject.RectTransform!;
}
