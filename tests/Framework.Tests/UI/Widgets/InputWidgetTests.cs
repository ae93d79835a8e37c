/*
 * Builds small widget trees on a WidgetRig, drives them with scripted pointer input or plain
 * frames, and checks what shows from outside: callbacks received, addresses opened, positions,
 * colours and text. xUnit creates a new instance of the class for each test case, so cases do not
 * share a rig. Where fields must be in place before a component becomes active, the object is
 * switched off first and on again once configured. Timed effects are checked only after the test
 * has run the rig's runtime for long enough.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Device;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

/// <summary>Pointer relays, the hyperlink button, the progress bar, the alpha fader and the frame-time display.</summary>
public sealed class InputWidgetTests
{
    private readonly WidgetRig m_rig = new();

    /// <summary>
    /// Gives the button a 300 by 120 area and an Image on the same object, so a scripted press at
    /// its position has something to hit. The presses in these tests stay within 10 units of that
    /// position.
    /// </summary>
    private Button AddButton(string name, Vector2 position, Transform? parent = null)
    {
        SceneObject obj = m_rig.AddRect(name, position, parent);
        obj.RectTransform!.SizeDelta = new Vector2(300f, 120f);
        obj.AddComponent<Image>();
        return obj.AddComponent<Button>();
    }

    [Fact]
    public void Drags_on_a_button_go_to_the_override_object_and_the_button_is_not_clicked()
    {
        SceneObject list = m_rig.AddRect("List", new Vector2(540f, 400f));
        DragRecorder recorder = list.AddComponent<DragRecorder>();
        Button button = AddButton("Item", new Vector2(540f, 960f));
        // The override is a separate object that is not an ancestor of the button, so the recorder
        // can only hear of the drag if the button's relay passes it on.
        button.SceneObject.AddComponent<UIPropagateEvents>().m_propagateObjectOverride = list;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Down(540f, 960f).Move(540f, 1160f, 5).Up());

        // The five-step move may raise several drag calls. Distinct keeps the first of each kind
        // in order, so the check covers the sequence and not the number of calls.
        Assert.Equal(["begin", "drag", "end"], recorder.Calls.Distinct());
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pointer_handler_relays_presses()
    {
        Button button = AddButton("Target", new Vector2(540f, 960f));
        UIPointerEventHandler handler = button.SceneObject.AddComponent<UIPointerEventHandler>();
        var presses = new List<Vector2>();
        handler.OnPointerDownEvent.AddListener(data => presses.Add(data.Position));

        // The press is 10 units off the button's position on both axes, so the expected value can
        // only be the pointer's position and not the object's.
        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Down(550f, 970f).Up());

        Assert.Equal([new Vector2(550f, 970f)], presses);
    }

    [Theory]
    [InlineData("https://example.com/studio", 1)]
    [InlineData("", 0)]
    public void Hyperlink_button_opens_its_address_unless_it_is_empty(string url, int opened)
    {
        Button button = AddButton("Link", new Vector2(540f, 960f));
        // Keeps the component inactive while m_URL is assigned, so that it becomes active with its
        // address already set.
        button.SceneObject.SetActive(false);
        button.SceneObject.AddComponent<UIHyperLinkButton>().m_URL = url;
        button.SceneObject.SetActive(true);

        button.Press();

        // IsType fails unless the device's opener is exactly the recording one, and returns it
        // cast, so the opened addresses can be counted.
        var opener = Assert.IsType<RecordingUrlOpener>(m_rig.Runtime.Device.UrlOpener);
        Assert.Equal(opened, opener.Opened.Count);
    }

    /// <summary>
    /// The expected x is the width of 400 times the missing share, to the left: 0.25 leaves 0.75
    /// missing, hence -300. A value of 2 counts as 1 and stops at 0 instead of sliding out to the
    /// right.
    /// </summary>
    [Theory]
    [InlineData(0f, -400f)]
    [InlineData(0.25f, -300f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Progress_bar_slides_in_from_the_left(float value, float x)
    {
        SceneObject obj = m_rig.AddRect("Progress", Vector2.Zero);
        obj.RectTransform!.SizeDelta = new Vector2(400f, 40f);
        obj.RectTransform.AnchoredPosition = Vector2.Zero;
        obj.AddComponent<Image>();
        UIProgressBar bar = obj.AddComponent<UIProgressBar>();

        bar.fillAmount = value;
        m_rig.Runtime.RunFrame(WidgetRig.Frame);

        Assert.Equal(new Vector2(x, 0f), obj.RectTransform.AnchoredPosition);
        Assert.Equal(ImageType.Sliced, obj.GetComponent<Image>()!.Type);
    }

    [Fact]
    public void Alpha_fader_pulses_between_its_bounds_and_keeps_the_colour()
    {
        var obj = new SceneObject("Glow");
        obj.SetActive(false);
        SpriteRenderer sprite = obj.AddComponent<SpriteRenderer>();
        // The starting alpha of 1 lies above m_maxAlpha. As the maximum is taken over all samples,
        // the very first frame must already bring the alpha down into the range.
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        AlphaFader fader = obj.AddComponent<AlphaFader>();
        fader.m_minAlpha = 0.25f;
        fader.m_maxAlpha = 0.75f;
        fader.m_speed = 3f;
        obj.SetActive(true);

        var alphas = new List<float>();
        for (int i = 0; i < 180; i++)
        {
            m_rig.Runtime.RunFrame(WidgetRig.Frame);
            alphas.Add(sprite.Color.A);
        }

        // Each extreme must come within 0.02 of its bound without passing it, so the pulse has to
        // cover nearly the full range during the 180 frames.
        Assert.InRange(alphas.Min(), 0.25f, 0.27f);
        Assert.InRange(alphas.Max(), 0.73f, 0.75f);
        Assert.Equal(0.4f, sprite.Color.G);
    }

    [Fact]
    public void Frame_time_display_averages_real_frame_times()
    {
        FPSDisplay display = new SceneObject("Fps").AddComponent<FPSDisplay>();

        // 200 frames of 0.02 s make four simulated seconds, which lets the average settle on the
        // constant frame time. The text follows from it: 0.02 s is 20.0 ms, and 1 / 0.02 is 50
        // fps.
        for (int i = 0; i < 200; i++)
        {
            m_rig.Runtime.RunFrame(0.02);
        }

        Assert.Equal(0.02f, display.AverageFrameTime, 3);
        Assert.Equal("20.0 ms (50 fps)", display.Text);
    }

    [Fact]
    public void Multi_image_button_tints_its_images_and_labels_with_its_state_except_masks_and_its_own_image()
    {
        SceneObject obj = m_rig.AddRect("Buy", new Vector2(540f, 960f));
        obj.RectTransform!.SizeDelta = new Vector2(300f, 120f);
        Image self = obj.AddComponent<Image>();
        Image icon = m_rig.AddRect("Icon", new Vector2(540f, 960f), obj.Transform).AddComponent<Image>();
        icon.Color = new Color(1f, 0.5f, 0f, 1f);
        SceneObject maskObject = m_rig.AddRect("Mask", new Vector2(540f, 960f), obj.Transform);
        Image masked = maskObject.AddComponent<Image>();
        maskObject.AddComponent<Mask>();
        Text label = m_rig.AddRect("Label", new Vector2(540f, 960f), obj.Transform).AddComponent<Text>();
        label.Color = new Color(1f, 1f, 1f, 0.5f);
        UIMultipleImageButton button = obj.AddComponent<UIMultipleImageButton>();
        // Lets the button start with the colours set above before its state changes. The 0.3 s
        // after each later change leaves the tint time to finish, because the comparisons are
        // exact.
        m_rig.RunSeconds(0.2);

        button.Interactable = false;
        m_rig.RunSeconds(0.3);

        Color disabled = button.Colors.DisabledColor;
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f) * disabled, icon.Color);
        // The label started at alpha 0.5, yet the expected tint is based on plain white. An
        // image's own colour is multiplied into the tint, while a label's is not.
        Assert.Equal(Color.White * disabled, label.Color);
        Assert.Equal(Color.White, masked.Color);
        Assert.Equal(Color.White, self.Color);

        button.Interactable = true;
        m_rig.RunSeconds(0.3);
        // Getting the exact colour back shows that the tint does not build up on the already
        // tinted colour.
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), icon.Color);
    }

    [Fact]
    public void Debug_only_objects_never_appear()
    {
        var obj = new SceneObject("Gizmo");
        obj.AddComponent<OnlyActiveInDebug>();

        // No frame runs between adding the component and this check, so the destruction has to
        // show at once.
        Assert.True(obj.IsDestroyed);
    }

    /// <summary>
    /// Notes which drag callbacks arrive and in what order. It implements all three drag
    /// interfaces, so that a missing begin or end would show up in the log.
    /// </summary>
    private sealed class DragRecorder : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Calls { get; } = [];

        public void OnBeginDrag(PointerEventData eventData) => Calls.Add("begin");

        public void OnDrag(PointerEventData eventData) => Calls.Add("drag");

        public void OnEndDrag(PointerEventData eventData) => Calls.Add("end");
    }
}
