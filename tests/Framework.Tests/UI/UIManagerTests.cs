/*
 * Checks how UIManager opens, orders, hides and removes UI elements, driving it through a headless
 * UIRig that each test builds for itself. A test turns inline JSON templates into elements with
 * ActivateUniqueUIElement or AddUIElement, then reads the result from the child order, the name
 * lookup, the pop-up count and the recorded window events. Manager calls take effect at once for
 * order, lookup and count, while destruction, animations and scene loads are checked only after
 * rig.Frame has run. The bool argument of the opening calls makes an element modal, and the int
 * after it is its layer.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Scenes;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIManagerTests
{
    /// <summary>
    /// The name matters: tests find the background by "BlackBackground" in the child order and in
    /// the manager's lookup. It is handed to the rig's constructor because the template has to be
    /// on the manager before Init runs.
    /// </summary>
    private const string BlackBackground = """
        { "name": "BlackBackground", "rectTransform": { "stretch": true }, "components": [ { "type": "Image", "Color": "#00000099" }, { "type": "UIEmptyElement" } ] }
        """;

    /// <summary>
    /// Child order is drawing order, so it must stay sorted by layer, with the most recently opened
    /// element last within its layer. C (layer 0) opens after B (layer 1) yet lands before it,
    /// giving A, C, B.
    /// </summary>
    [Fact]
    public void Elements_are_ordered_by_layer_and_a_reopened_element_goes_to_the_top_of_its_layer()
    {
        UIRig rig = new();
        Template a = UIRig.Window("A"), b = UIRig.Window("B"), c = UIRig.Window("C"), d = UIRig.Window("D");

        rig.Manager.ActivateUniqueUIElement(a, UILifeTime.Permanent, false, UIRig.DefaultLayer);
        rig.Manager.ActivateUniqueUIElement(b, UILifeTime.Permanent, false, UIRig.PopupLayer);
        rig.Manager.ActivateUniqueUIElement(c, UILifeTime.Permanent, false, UIRig.DefaultLayer);
        Assert.Equal(["A", "C", "B"], rig.ChildOrder);

        // A is already open, so this creates no second child. It only moves A behind C, the other
        // layer 0 element, and still keeps it below B.
        rig.Manager.ActivateUniqueUIElement(a, UILifeTime.Permanent, false, UIRig.DefaultLayer);
        Assert.Equal(["C", "A", "B"], rig.ChildOrder);

        // Lower layer than everything open: it goes below.
        rig.Manager.ActivateUniqueUIElement(d, UILifeTime.Permanent, false, -1);
        Assert.Equal(["D", "C", "A", "B"], rig.ChildOrder);

        // Moving an element to a higher layer on reopening takes it above the others.
        rig.Manager.ActivateUniqueUIElement(d, UILifeTime.Permanent, false, 5);
        Assert.Equal(["C", "A", "B", "D"], rig.ChildOrder);
    }

    /// <summary>
    /// Follows one unique element through its life: reopening returns the same instance,
    /// deactivating hides it but keeps it registered, and removing drops it from the lookup so that
    /// the next activation builds a new one.
    /// </summary>
    [Fact]
    public void A_unique_element_is_reused_reopened_and_recreated_after_removal()
    {
        UIRig rig = new();
        Template screen = UIRig.Window("Wnd_Screen");

        UIElement first = rig.Manager.ActivateUniqueUIElement(screen, UILifeTime.Permanent, false, 0)!;
        UIElement again = rig.Manager.ActivateUniqueUIElement(screen, UILifeTime.Permanent, false, 0)!;

        Assert.Same(first, again);
        Assert.Equal("Wnd_Screen", first.SceneObject.Name);
        Assert.Single(rig.ChildOrder);

        // The first opening event comes from instantiation, before the instance was named.
        Assert.Equal(2, rig.WindowEvents.Count);
        Assert.Equal("open:Wnd_Screen", rig.WindowEvents[1]);
        Assert.Same(first, rig.Manager.GetUIElement("Wnd_Screen"));

        rig.Manager.DeactivateUIElement(first);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(first, rig.Manager.GetUIElement("Wnd_Screen"));

        // The name is forgotten at once, but the object is destroyed only during the next frame.
        // The lookup is therefore checked before rig.Frame and IsDestroyed after it.
        rig.Manager.RemoveUIElement(first);
        Assert.Null(rig.Manager.GetUIElement("Wnd_Screen"));
        rig.Frame();
        Assert.True(first.IsDestroyed);

        UIElement recreated = rig.Manager.ActivateUniqueUIElement(screen, UILifeTime.Permanent, false, 0)!;
        Assert.NotSame(first, recreated);
        Assert.Same(recreated, rig.Manager.GetUIElement("Wnd_Screen"));
    }

    /// <summary>
    /// AddUIElement makes a new instance on each of these calls, unlike ActivateUniqueUIElement,
    /// and the name lookup stays with the first one. A position passed in replaces the template's
    /// own, which UIRig.Window sets to (540, 960) by default.
    /// </summary>
    [Fact]
    public void Added_elements_of_one_name_are_separate_and_the_map_keeps_the_first()
    {
        UIRig rig = new();
        Template box = UIRig.Window("Box");

        UIElement one = rig.Manager.AddUIElement(box, UILifeTime.Permanent, false, 0)!;
        UIElement two = rig.Manager.AddUIElement(box, UILifeTime.Permanent, new Vector3(100f, 200f, 0f), false, 0)!;

        Assert.NotSame(one, two);
        Assert.Same(one, rig.Manager.GetUIElement("Box"));
        Assert.Equal(new Vector2(100f, 200f), two.SceneObject.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector2(540f, 960f), one.SceneObject.RectTransform!.AnchoredPosition);

        // Removing either instance forgets the name.
        rig.Manager.RemoveUIElement(two);
        Assert.Null(rig.Manager.GetUIElement("Box"));
    }

    /// <summary>
    /// A window animation moves the element, so it must take the position given to AddUIElement as
    /// its resting place. If it used the template's position, the element would end at (540, 960)
    /// and not at (300, 700).
    /// </summary>
    [Fact]
    public void An_animated_element_added_at_a_position_animates_around_that_position()
    {
        UIRig rig = new();
        // The fields text has no leading comma because UIRig.Window adds one, while
        // extraComponents is pasted in as it is and has to bring its own.
        Template animated = UIRig.Window("Animated", fields: "\"m_animationType\": \"WindowAnimator\"", extraComponents: AnimatorComponent);

        UIElement element = rig.Manager.AddUIElement(animated, UILifeTime.Permanent, new Vector3(300f, 700f, 0f), false, 0)!;
        rig.Frame(30);

        Assert.Equal(new Vector2(300f, 700f), element.SceneObject.RectTransform!.AnchoredPosition);
    }

    /// <summary>
    /// Opening a modal element disables what lies below it; closing it walks down and re-enables
    /// elements up to and including the next modal one. With Bottom, Middle (modal), Plain, Top
    /// (modal), closing Top frees Plain and Middle but leaves Bottom disabled, because Middle still
    /// covers it. Closing Middle then frees Bottom.
    /// </summary>
    [Fact]
    public void Closing_a_modal_element_reenables_down_to_the_nearest_modal_one()
    {
        UIRig rig = new();
        UIElement bottom = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Bottom"), UILifeTime.Permanent, false, 0)!;
        UIElement middle = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Middle"), UILifeTime.Permanent, true, 0)!;
        UIElement plain = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Plain"), UILifeTime.Permanent, false, 0)!;
        UIElement top = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Top"), UILifeTime.Permanent, true, 0)!;

        // The element's own flag and its button are both checked in this test, since the state has
        // to reach the controls inside the window to have an effect for the user.
        Assert.False(UIRig.ButtonOf(bottom).Interactable);
        Assert.False(middle.Interactable);
        Assert.False(plain.Interactable);
        Assert.True(top.Interactable && UIRig.ButtonOf(top).Interactable);

        rig.Manager.DeactivateUIElement(top);
        Assert.True(plain.Interactable);
        Assert.True(middle.Interactable && UIRig.ButtonOf(middle).Interactable);
        Assert.False(bottom.Interactable); // below the nearest modal element: untouched

        rig.Manager.DeactivateUIElement(middle);
        Assert.True(bottom.Interactable && UIRig.ButtonOf(bottom).Interactable);
    }

    /// <summary>
    /// Re-enabling after a modal closes must skip windows that are on their way out, or the user
    /// could press a button in a window that is disappearing. Below needs an animator for this: it
    /// keeps the window in the closing state after DeactivateUIElement returns. No frame may run
    /// before the modal closes, because that would advance the animation.
    /// </summary>
    [Fact]
    public void A_window_that_is_closing_stays_non_interactive_when_the_modal_above_closes()
    {
        UIRig rig = new();
        UIElement below = rig.Manager.ActivateUniqueUIElement(
            UIRig.Window("Below", fields: "\"m_animationType\": \"WindowAnimator\"", extraComponents: AnimatorComponent), UILifeTime.Permanent, false, 0)!;
        UIElement modal = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Modal"), UILifeTime.Permanent, true, 0)!;

        rig.Manager.DeactivateUIElement(below); // its closing animation runs
        Assert.True(below.IsClosing);
        rig.Manager.DeactivateUIElement(modal);

        Assert.False(below.Interactable);
        Assert.False(UIRig.ButtonOf(below).Interactable);
    }

    /// <summary>
    /// The background is shown while the pop-up count is above zero. The count here goes 1 (open),
    /// 2 (reopen), 1 (close), 0 (second close), stays at 0 on one close too many, and rises again
    /// on the last open.
    /// </summary>
    [Fact]
    public void The_black_background_follows_the_popup_count_and_sits_between_layers()
    {
        UIRig rig = new(blackBackground: BlackBackground);
        Template popup = UIRig.Window("Popup");
        rig.Manager.ActivateUniqueUIElement(UIRig.Window("Hud"), UILifeTime.Permanent, false, UIRig.DefaultLayer);

        UIElement open = rig.Manager.ActivateUniqueUIElement(popup, UILifeTime.Permanent, false, UIRig.PopupLayer)!;
        Assert.Equal(1, rig.Manager.PopupWindowCount);
        Assert.Equal(["Hud", "BlackBackground", "Popup"], rig.ChildOrder);

        // A default-layer screen opened now goes above the background and below the pop-up.
        rig.Manager.ActivateUniqueUIElement(UIRig.Window("Shop"), UILifeTime.Permanent, false, UIRig.DefaultLayer);
        Assert.Equal(["Hud", "BlackBackground", "Shop", "Popup"], rig.ChildOrder);

        // Reopening an open pop-up counts it twice: one close leaves the background up.
        rig.Manager.ActivateUniqueUIElement(popup, UILifeTime.Permanent, false, UIRig.PopupLayer);
        Assert.Equal(2, rig.Manager.PopupWindowCount);
        rig.Manager.DeactivateUIElement(open);
        Assert.Equal(1, rig.Manager.PopupWindowCount);
        Assert.NotNull(rig.Manager.BlackBackground);
        Assert.True(rig.Manager.BlackBackground!.SceneObject.ActiveSelf);

        // The count reaches 0 only through another close of a pop-up-layer element.
        rig.Manager.OnElementStateChanged(open, false);
        Assert.Equal(0, rig.Manager.PopupWindowCount);
        // At zero the property becomes null, but the background object is only deactivated. It
        // stays in the name lookup, which lets the next pop-up reuse it.
        Assert.Null(rig.Manager.BlackBackground);
        Assert.False(rig.Manager.GetUIElement("BlackBackground")!.SceneObject.ActiveSelf);

        // One close more than there were opens: the count is held at 0 and an error is logged. A
        // negative count would make the next pop-up open without a background.
        rig.Manager.OnElementStateChanged(open, false);
        Assert.Equal(0, rig.Manager.PopupWindowCount);
        Assert.True(rig.Log.Contains(LogLevel.Error, "popup window count < 0"));

        // Opening again brings the same background back.
        rig.Manager.ActivateUniqueUIElement(popup, UILifeTime.Permanent, false, UIRig.PopupLayer);
        Assert.True(rig.Manager.BlackBackground!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Opening and closing on the default layer must leave the count alone in both directions. The
    /// lookup shows that the background was never created, and a stray decrement would show up as
    /// the logged count error.
    /// </summary>
    [Fact]
    public void Elements_on_other_layers_do_not_count_as_popups()
    {
        UIRig rig = new(blackBackground: BlackBackground);
        UIElement screen = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Screen"), UILifeTime.Permanent, false, UIRig.DefaultLayer)!;
        rig.Manager.DeactivateUIElement(screen);

        Assert.Equal(0, rig.Manager.PopupWindowCount);
        Assert.Null(rig.Manager.GetUIElement("BlackBackground"));
        Assert.False(rig.Log.Contains(LogLevel.Error, "popup window count"));
    }

    /// <summary>
    /// Closing is idempotent: after the first call, further calls send no event and do not lower
    /// the count, and null or a destroyed element is accepted. The pop-up layer is used on purpose,
    /// since a second decrement there would take the count below 0 and log the error.
    /// </summary>
    [Fact]
    public void Deactivating_an_element_twice_or_after_destruction_does_nothing()
    {
        UIRig rig = new();
        UIElement screen = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Screen"), UILifeTime.Permanent, false, UIRig.PopupLayer)!;
        rig.Manager.DeactivateUIElement(screen);
        rig.Manager.DeactivateUIElement(screen);
        rig.Manager.DeactivateUIElement(null);

        Assert.Equal(1, rig.WindowEvents.Count(e => e.StartsWith("close:", StringComparison.Ordinal)));
        Assert.Equal(0, rig.Manager.PopupWindowCount);
        Assert.False(rig.Log.Contains(LogLevel.Error, "popup window count"));

        rig.Manager.RemoveUIElement(screen);
        // The second removal comes before the frame, while the object is still waiting to be
        // destroyed.
        rig.Manager.RemoveUIElement(screen);
        rig.Frame();
        rig.Manager.DeactivateUIElement(screen);
        Assert.True(screen.IsDestroyed);
    }

    /// <summary>
    /// UILifeTime decides what a scene load takes away. The canvas itself is marked
    /// DontDestroyOnLoad first; otherwise it would go with the old scene and take the permanent
    /// element, its child, along.
    /// </summary>
    [Fact]
    public void A_scene_change_destroys_only_elements_bound_to_the_scene()
    {
        UIRig rig = new();
        SceneManager.DontDestroyOnLoad(rig.CanvasObject);
        SceneManager.RegisterScene(1, "next", _ => { });
        UIElement bound = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Bound"), UILifeTime.CurrentScene, false, 0)!;
        UIElement kept = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Kept"), UILifeTime.Permanent, false, 0)!;

        SceneManager.LoadScene(1);
        // The load and the destruction it causes are not immediate, so frames have to run before
        // the results are read. The lookup must also drop the destroyed element, or later calls
        // would get a dead instance.
        rig.Frame(2);

        Assert.True(bound.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Null(rig.Manager.GetUIElement("Bound"));
        Assert.Same(kept, rig.Manager.GetUIElement("Kept"));
    }

    /// <summary>
    /// The rig's constructor has already run Init without a safe area, so Init is called again
    /// after the field is set to make the manager use it as the parent of new elements.
    /// </summary>
    [Fact]
    public void Elements_go_under_the_safe_area_child_when_one_is_set()
    {
        UIRig rig = new();
        SceneObject safeArea = new("SafeArea", isRect: true);
        safeArea.Transform.SetParent(rig.CanvasObject.Transform, false);
        safeArea.RectTransform!.StretchToParent();
        rig.Manager.m_safeAreaChild = safeArea.Transform;
        rig.Manager.Init(null, null, 0, UIRig.MessageBoxLayer, UIRig.PopupLayer, UIRig.DefaultLayer);

        UIElement screen = rig.Manager.ActivateUniqueUIElement(UIRig.Window("Screen"), UILifeTime.Permanent, false, 0)!;

        Assert.Same(safeArea.Transform, screen.Transform.Parent);
        Assert.Same(rig.Manager, UIManager.InstanceBase);
    }

    /// <summary>
    /// With no template there is nothing to ask the user, so the flow reports done and does not
    /// block whatever waits for it. The warning is logged during Init; the rig creates its log
    /// capture before that call, which is why it can be seen here.
    /// </summary>
    [Fact]
    public void Without_a_privacy_template_the_consent_flow_counts_as_done()
    {
        UIRig rig = new();

        Assert.True(rig.Manager.IsPrivacyPolicyDone);
        Assert.False(rig.Manager.IsPrivacyPolicyWindowActive);
        Assert.True(rig.Log.Contains(LogLevel.Warning, "No privacy policy template assigned!"));
    }

    /// <summary>
    /// Starts with a comma because UIRig.Window puts it straight after the window component in the
    /// "components" array. The asset path is resolved in the content folder that the rig finds by
    /// looking for data/window-animations.json.
    /// </summary>
    internal const string AnimatorComponent = """
        , { "type": "UIWindowAnimator", "m_animationData": { "asset": "data/window-animations" } }
        """;
}
