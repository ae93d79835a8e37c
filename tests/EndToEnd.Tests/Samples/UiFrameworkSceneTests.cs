/*
 * Boots the sample scene in a headless engine and drives it with scripted pointer presses, then
 * checks the windows through the UI manager. xUnit constructs the class anew for each test, so
 * every test starts from a freshly loaded menu. A test taps a menu button, lets frames run until
 * the window settles, and reads the resulting state; later taps rely on the window opened by
 * earlier ones.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.Input;
using Fletch.Engine.UI;
using Fletch.Samples;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Samples;

/// <summary>The window framework sample played headless on the 1080×1920 screen through real pointer input.</summary>
public sealed class UiFrameworkSceneTests
{
    // Centres of the menu's buttons and of the Yes button of the message box, in screen pixels.
    private static readonly Vector2 s_popupButton = new(540f, 1190f);
    /// <summary>
    /// The button positions are fixed, so moving a button in the sample's layout means changing its
    /// point here too.
    /// </summary>
    private static readonly Vector2 s_messageBoxButton = new(540f, 1000f);
    private static readonly Vector2 s_scrollButton = new(540f, 810f);
    private static readonly Vector2 s_yesButton = new(730f, 745f);

    private readonly EngineRuntime m_runtime;

    public UiFrameworkSceneTests()
    {
        m_runtime = EngineRuntime.Create(new EngineOptions { ContentDirectory = ContentLocator.Resolve(null) });
        UiFrameworkScene scene = new();
        m_runtime.Scenes.RegisterScene(0, scene.Name, scene.Build);
        m_runtime.Scenes.LoadScene(0);
        // The tests tap or inspect the menu at once, so the frames that open it have to run here.
        m_runtime.RunFrames(30);
    }

    /// <summary>
    /// Read afresh on each use from the static instance, which exists only once the runtime has
    /// been set up.
    /// </summary>
    private static UIManager Manager => UIManager.InstanceBase!;

    /// <summary>
    /// Presses and releases at one point, then runs the settle frames so that assertions see the
    /// finished result.
    /// </summary>
    private void Tap(Vector2 at, int settleFrames = 30) =>
        ScenarioRunner.Run(m_runtime, new ScriptedInput().Down(at.X, at.Y).Up(), settleFrames: settleFrames);

    [Fact]
    public void The_menu_opens_from_content_without_problems()
    {
        UIElement menu = Manager.GetUIElement("Wnd_SampleMenu")!;

        Assert.True(menu.SceneObject.ActiveSelf);
        Assert.Equal(1, menu.Transform.GetSiblingIndex()); // the backdrop stays below, unmanaged
        Assert.Empty(m_runtime.Content.Problems);
    }

    [Fact]
    public void The_popup_dims_the_menu_and_an_outside_tap_closes_it()
    {
        Tap(s_popupButton);

        UIElement popup = Manager.GetUIElement("Wnd_SamplePopup")!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.True(Manager.BlackBackground!.SceneObject.ActiveSelf);
        Assert.Equal(1, Manager.PopupWindowCount);

        Tap(new Vector2(540f, 150f));

        // The reference taken while the popup was open is reused, so this checks the same window
        // object.
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Null(Manager.BlackBackground);
        Assert.Equal(0, Manager.PopupWindowCount);
    }

    [Fact]
    public void Answering_the_message_box_closes_it_and_shows_the_answer()
    {
        Tap(s_messageBoxButton);
        Assert.Equal(1, Manager.NumOpenMessageBoxes);

        // This point holds the Yes button only while the box is open, hence the count check before
        // it.
        Tap(s_yesButton);

        Assert.Equal(0, Manager.NumOpenMessageBoxes);
        Text result = Manager.GetUIElement("Wnd_SampleMenu")!.Transform.Find("Result")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("Last answer: Yes", result.Value);
        Assert.True(ButtonsOf(Manager.GetUIElement("Wnd_SampleMenu")!).All(b => b.Interactable));
    }

    [Fact]
    public void The_scroll_list_fills_and_snaps_after_a_swipe()
    {
        Tap(s_scrollButton);
        UIScrollView list = Manager.GetUIElement("Wnd_SampleScroll")!.SceneObject.GetComponentInChildren<UIScrollView>()!;
        Assert.Equal(12, list.NumElements);

        // Drags 300 pixels left in four steps; the longer settling leaves time for the list to
        // come to rest.
        ScenarioRunner.Run(m_runtime, new ScriptedInput().Down(800f, 970f).Move(500f, 965f, 4).Up(), settleFrames: 120);

        Assert.True(list.ElementIndexHorizontalCenter >= 1);
        // Snapped means the content rests within 2 units of the target position computed for the
        // centred element.
        Assert.Equal(list.CalculateTargetPos(list.ElementIndexHorizontalCenter, 0).X, list.ContentPosition.X, 2f);
    }

    private static List<Button> ButtonsOf(UIElement element)
    {
        List<Button> buttons = [];
        // Inactive buttons are collected as well, so the caller's check covers hidden ones.
        element.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons;
    }
}
