/*
 * Exercises message boxes from opening to destruction with the repository's own box template and
 * simulated taps. Open shows a box and runs its opening animation to the end; a tap then reaches a
 * button, which calls the callback recorded in m_calls and queues a UIMessageBoxClickedEvent. A
 * press does not close the box by itself: that takes a call to CloseMessageBox, which the callback
 * makes when closeOnPress is set. Responses are bit flags, and a box shows the buttons whose bits
 * are in its mask.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIMessageBoxTests
{
    private readonly UIRig m_rig;
    /// <summary>
    /// Filled by the callback that Open installs, in press order. xUnit creates a new instance of
    /// the class for each test, so the list starts empty.
    /// </summary>
    private readonly List<(MessageBoxResponse Response, UIMessageBox Box, object? UserData)> m_calls = [];

    /// <summary>
    /// The rig comes first because it creates the runtime whose content folder Resources reads. The
    /// template is assigned after the rig has run Init, so these tests rely on the manager reading
    /// the field when a box is opened.
    /// </summary>
    public UIMessageBoxTests()
    {
        m_rig = new UIRig();
        m_rig.Manager.m_messageBoxTemplate = Resources.Get<Template>("templates/ui/Wnd_MessageBox");
    }

    /// <summary>
    /// Opens a box and returns it ready to be tapped. Closing happens inside the callback, while
    /// the press is still being handled, so the manager has to cope with a box being closed from
    /// its own button.
    /// </summary>
    private UIMessageBox Open(MessageBoxResponse mask, bool closeOnPress = false, bool isError = false, object? userData = null)
    {
        UIMessageBox box = m_rig.Manager.OpenMessageBox("Title", "Message", (int)mask, (response, messageBox, data) =>
        {
            m_calls.Add((response, messageBox, data));
            if (closeOnPress)
            {
                UIManager.InstanceBase!.CloseMessageBox(messageBox);
            }
        }, userData, isError)!;
        m_rig.Frame(20); // opening animation done
        return box;
    }

    /// <summary>
    /// The bit position of a response is its button index: OK is 1 and gives index 0, Yes is 4 and
    /// gives index 2. Pass a single flag only; a combined mask such as Yes with No (4 + 8 = 12)
    /// would give just the highest one, index 3.
    /// </summary>
    private static Button ButtonFor(UIMessageBox box, MessageBoxResponse response) => box.m_buttons[BitOperations.Log2((uint)response)]!;

    private static Vector2 ScreenCentre(Component component)
    {
        Vector3 p = component.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Loads the real content, so a broken reference or a missing button in the template shows up
    /// here first, before the behaviour tests that depend on it.
    /// </summary>
    [Fact]
    public void The_shipped_template_loads_cleanly_and_wires_four_buttons()
    {
        UIMessageBox box = Open(MessageBoxResponse.OK);

        Assert.Empty(m_rig.Runtime.Content.Problems);
        Assert.Equal(4, box.m_buttons.Length);
        Assert.All(box.m_buttons, Assert.NotNull);
        Assert.Equal("Title", box.Title);
        Assert.Equal("Message", box.Message);
        Assert.Equal(m_rig.Manager.MessageBoxLayer, box.Layer);
    }

    /// <summary>
    /// The visible buttons are spread evenly around the middle of the 1080-wide screen, so the
    /// midpoint between No and Yes is 540. The array order (OK, Cancel, Yes, No) differs from the
    /// screen order, where No is on the left.
    /// </summary>
    [Fact]
    public void A_yes_no_box_shows_two_buttons_and_a_press_reports_without_closing()
    {
        object userData = new();
        UIMessageBox box = Open(MessageBoxResponse.Yes | MessageBoxResponse.No, userData: userData);

        Assert.Equal([false, false, true, true], box.m_buttons.Select(b => b!.SceneObject.ActiveSelf));
        Assert.True(ScreenCentre(ButtonFor(box, MessageBoxResponse.No)).X < ScreenCentre(ButtonFor(box, MessageBoxResponse.Yes)).X);
        Assert.Equal(540f, (ScreenCentre(ButtonFor(box, MessageBoxResponse.No)).X + ScreenCentre(ButtonFor(box, MessageBoxResponse.Yes)).X) / 2f, 0.5f);

        m_rig.Tap(ScreenCentre(ButtonFor(box, MessageBoxResponse.Yes)));

        Assert.Equal([(MessageBoxResponse.Yes, box, userData)], m_calls);
        UIMessageBoxClickedEvent clicked = Assert.Single(m_rig.QueuedEvents.OfType<UIMessageBoxClickedEvent>());
        Assert.Equal(4, clicked.response);
        Assert.True(box.SceneObject.ActiveSelf);
        Assert.Equal(1, m_rig.Manager.NumOpenMessageBoxes);
    }

    /// <summary>
    /// The closing event repeats the error flag and the mask from opening, so a listener can match
    /// the two. Frames run after the tap because the box is destroyed only once its closing
    /// animation has finished.
    /// </summary>
    [Fact]
    public void Closing_from_the_callback_destroys_the_box_and_reports_the_close()
    {
        UIMessageBox box = Open(MessageBoxResponse.OK, closeOnPress: true, isError: true);
        MessageBoxEvent opened = Assert.Single(m_rig.QueuedEvents.OfType<MessageBoxEvent>());
        Assert.True(opened.isOpening && opened.isError);
        Assert.Equal(1, opened.responseMask);

        m_rig.Tap(ScreenCentre(ButtonFor(box, MessageBoxResponse.OK)));
        m_rig.Frame(20);

        Assert.Equal(0, m_rig.Manager.NumOpenMessageBoxes);
        Assert.True(box.IsDestroyed);
        MessageBoxEvent closed = m_rig.QueuedEvents.OfType<MessageBoxEvent>().Last();
        Assert.False(closed.isOpening);
        Assert.True(closed.isError);
        Assert.Equal(1, closed.responseMask);

        // The box's window state events say not to play window sounds.
        Assert.Contains("close:Wnd_MessageBox", m_rig.WindowEvents);

        // A second close of the same box changes nothing.
        int events = m_rig.QueuedEvents.Count;
        m_rig.Manager.CloseMessageBox(box);
        m_rig.Frame();
        Assert.Equal(0, m_rig.Manager.NumOpenMessageBoxes);
        Assert.Equal(events, m_rig.QueuedEvents.Count);
    }

    /// <summary>
    /// Boxes are modal and stack: opening the second disables the first, and the first keeps the
    /// screen disabled. Closing the second re-enables downwards only as far as the first box.
    /// </summary>
    [Fact]
    public void A_second_box_goes_on_top_and_its_close_gives_the_first_its_buttons_back()
    {
        UIElement screen = m_rig.Manager.ActivateUniqueUIElement(UIRig.Window("Screen"), UILifeTime.Permanent, false, 0)!;
        UIMessageBox first = Open(MessageBoxResponse.OK | MessageBoxResponse.Cancel);
        UIMessageBox second = Open(MessageBoxResponse.OK, closeOnPress: true);

        Assert.Equal(2, m_rig.Manager.NumOpenMessageBoxes);
        Assert.True(second.Transform.GetSiblingIndex() > first.Transform.GetSiblingIndex());
        Assert.Same(first, m_rig.Manager.GetUIElement("Wnd_MessageBox"));
        Assert.False(ButtonFor(first, MessageBoxResponse.OK).Interactable);
        Assert.False(UIRig.ButtonOf(screen).Interactable);

        // Both boxes' OK buttons sit at the same place: the press reaches only the top one.
        m_rig.Tap(ScreenCentre(ButtonFor(second, MessageBoxResponse.OK)));
        m_rig.Frame(20);

        Assert.Single(m_calls);
        Assert.Same(second, m_calls[0].Box);
        Assert.True(ButtonFor(first, MessageBoxResponse.OK).Interactable);
        Assert.True(ButtonFor(first, MessageBoxResponse.Cancel).Interactable);
        Assert.False(UIRig.ButtonOf(screen).Interactable); // the first box is modal itself
        Assert.Equal(1, m_rig.Manager.NumOpenMessageBoxes);

        // Closing either instance forgets the shared name.
        Assert.Null(m_rig.Manager.GetUIElement("Wnd_MessageBox"));
    }

    /// <summary>
    /// The extra button is a child of the box but not in m_buttons. It stays enabled, which shows
    /// that the box goes through its response buttons and not through all buttons below it.
    /// </summary>
    [Fact]
    public void Set_interactable_touches_only_the_response_buttons()
    {
        UIMessageBox box = Open(MessageBoxResponse.OK);
        SceneObject extra = new("Extra", isRect: true);
        extra.Transform.SetParent(box.Transform, false);
        Button other = extra.AddComponent<Button>();

        box.SetInteractable(false);

        Assert.False(box.Interactable);
        Assert.All(box.m_buttons, b => Assert.False(b!.Interactable));
        Assert.True(other.Interactable);
    }

    /// <summary>
    /// Changing the mask on an open box shows and repositions the buttons without a frame in
    /// between. As the only visible button, Cancel moves to the middle, x = 540.
    /// </summary>
    [Fact]
    public void A_mask_of_zero_shows_no_button_and_captions_can_be_changed()
    {
        UIMessageBox box = Open(0);
        Assert.All(box.m_buttons, b => Assert.False(b!.SceneObject.ActiveSelf));

        box.ResponseMask = (int)MessageBoxResponse.Cancel;
        box.SetButtonText(MessageBoxResponse.Cancel, "Later");

        Assert.True(ButtonFor(box, MessageBoxResponse.Cancel).SceneObject.ActiveSelf);
        Assert.Equal("Later", ButtonFor(box, MessageBoxResponse.Cancel).SceneObject.GetComponentInChildren<Text>()!.Value);
        Assert.Equal(540f, ScreenCentre(ButtonFor(box, MessageBoxResponse.Cancel)).X, 0.5f);
    }

    [Fact]
    public void Without_a_callback_a_press_only_queues_the_clicked_event()
    {
        // Calls the manager directly because Open always passes a callback. The frames that Open
        // would run are needed here too, so that the tap meets a box that has finished opening.
        UIMessageBox box = m_rig.Manager.OpenMessageBox("T", "M", (int)MessageBoxResponse.OK, null, null, false)!;
        m_rig.Frame(20);

        m_rig.Tap(ScreenCentre(ButtonFor(box, MessageBoxResponse.OK)));

        Assert.Single(m_rig.QueuedEvents.OfType<UIMessageBoxClickedEvent>());
        Assert.True(box.SceneObject.ActiveSelf);
    }
}
