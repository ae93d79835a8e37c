/*
 * Runs the plain and the animated joystick with scripted touches and checks their axes, their
 * position and their visibility. Objects are wired up while inactive and then activated, so the
 * joystick starts with its references in place. A script that ends without a release leaves the
 * pointer held, and the next script carries on from there. That is how the tests look at the
 * joystick first during a touch and then after it.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Input;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

/// <summary>The joysticks on an overlay canvas at scale 1: a 200-unit tall joystick has a radius of 100 pixels.</summary>
public sealed class JoystickTests
{
    /// <summary>
    /// Differs from the press positions used below, so moving to the press and returning to rest
    /// can be told apart.
    /// </summary>
    private static readonly Vector2 s_rest = new(540f, 300f);

    private readonly WidgetRig m_rig = new();

    /// <summary>
    /// Builds the joystick with its center and stick as children at the same spot, so all three
    /// start aligned. The single frame at the end lets the activated joystick run once before a
    /// test touches it.
    /// </summary>
    private UIJoystick CreateJoystick()
    {
        SceneObject root = m_rig.AddRect("Joystick", s_rest);
        root.SetActive(false);
        root.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        SceneObject center = m_rig.AddRect("Center", s_rest, root.Transform);
        SceneObject stick = m_rig.AddRect("Stick", s_rest, root.Transform);
        stick.AddComponent<Fletch.Engine.UI.Image>();
        UIJoystick joystick = root.AddComponent<UIJoystick>();
        joystick.CenterReference = center.RectTransform;
        joystick.StickRect = stick.RectTransform;
        root.SetActive(true);
        m_rig.Runtime.RunFrame(WidgetRig.Frame);
        return joystick;
    }

    /// <summary>
    /// Within the radius of 100 the axes are the offset divided by 100: (-60, 60) is about 85 long
    /// and gives (-0.6, 0.6). Beyond it the vector is shortened to length 1 and keeps its
    /// direction, so (-300, -300) gives -0.7071 on both axes, while the unclamped axes still read
    /// -3.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 0.5f, 0f)]
    [InlineData(0f, -80f, 0f, -0.8f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(-60f, 60f, -0.6f, 0.6f)]
    [InlineData(-300f, -300f, -0.7071f, -0.7071f)]
    public void The_knob_gives_the_direction_within_the_radius(float dx, float dy, float horizontal, float vertical)
    {
        UIJoystick joystick = CreateJoystick();
        Vector2 press = new(300f, 800f);
        var script = new ScriptedInput().Down(press.X, press.Y).Move(press.X + dx, press.Y + dy, 4);

        ScenarioRunner.Run(m_rig.Runtime, script);

        Assert.True(joystick.JoystickDown);
        Assert.Equal(100f, joystick.Radius);
        Assert.Equal(horizontal, joystick.Horizontal, 3);
        Assert.Equal(vertical, joystick.Vertical, 3);
        Assert.Equal(dx / 100f, joystick.HorizontalUnclamped, 3);
        Assert.Equal(dy / 100f, joystick.VerticalUnclamped, 3);
    }

    [Fact]
    public void The_joystick_moves_to_the_press_and_returns_to_rest_after_the_release()
    {
        UIJoystick joystick = CreateJoystick();

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Down(300f, 800f).Move(400f, 800f, 3));
        // The center goes to where the press began, 300, and does not follow the finger to 400.
        Assert.Equal(new Vector3(300f, 800f, 0f), joystick.CenterReference!.Position);

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Up());
        m_rig.RunSeconds(2);

        Assert.False(joystick.JoystickDown);
        // The unclamped axis must be exactly zero after the release. The clamped axis and the
        // position are compared with a tolerance, after two seconds in which to travel back.
        Assert.Equal(0f, joystick.HorizontalUnclamped);
        Assert.Equal(0f, joystick.Horizontal, 2);
        Assert.Equal(s_rest.X, joystick.Transform.Position.X, 1);
        Assert.Equal(s_rest.Y, joystick.Transform.Position.Y, 1);
    }

    [Fact]
    public void While_paused_the_joystick_stays_at_rest()
    {
        UIJoystick joystick = CreateJoystick();
        // Paused only after CreateJoystick, whose own frame has then already run at normal speed.
        Fletch.Engine.Time.TimeScale = 0f;

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Down(300f, 800f).Move(400f, 800f, 3));

        Assert.False(joystick.JoystickDown);
        Assert.Equal(new Vector3(s_rest, 0f), joystick.Transform.Position);
        Assert.Equal(0f, joystick.Horizontal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_animated_joystick_shows_inside_its_touch_area_only_and_hides_after_the_snap_back(bool stayVisible)
    {
        SceneObject root = m_rig.AddRect("Joystick", s_rest);
        root.SetActive(false);
        root.RectTransform!.SizeDelta = new Vector2(200f, 200f);
        SceneObject area = m_rig.AddRect("Area", new Vector2(540f, 480f));
        // With its middle at y 480 and a height of 960, the area covers the lower half of the
        // 1920-pixel screen. The press at y 1500 falls outside it and the one at y 600 inside.
        area.RectTransform!.SizeDelta = new Vector2(1080f, 960f);
        SceneObject center = m_rig.AddRect("Center", s_rest, root.Transform);
        SceneObject stick = m_rig.AddRect("Stick", s_rest, root.Transform);
        Fletch.Engine.UI.Image image = m_rig.AddRect("Arrow", s_rest, root.Transform).AddComponent<Fletch.Engine.UI.Image>();
        UIJoystickAnimated joystick = root.AddComponent<UIJoystickAnimated>();
        joystick.m_centerReference = center.RectTransform;
        joystick.m_stickRect = stick.RectTransform;
        joystick.m_touchArea = area.RectTransform;
        joystick.m_image = image;
        joystick.m_stayVisibleAndResetPosition = stayVisible;
        root.SetActive(true);

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Down(300f, 1500f).Move(400f, 1500f, 3));
        Assert.False(joystick.JoystickDown);

        // The rejected press is still held, so it has to be released before a new one can begin.
        // The 100-pixel move upward equals the radius and gives a vertical axis of 1. The arrow's
        // angle counts from the positive x axis, so up is 90 degrees.
        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Up().Down(300f, 600f).Move(300f, 700f, 3));
        Assert.True(joystick.JoystickDown);
        Assert.True(image.Enabled);
        Assert.Equal(1f, joystick.Vertical, 3);
        Assert.Equal(90f, image.Transform.EulerAngles.Z, 1);

        ScenarioRunner.Run(m_rig.Runtime, new ScriptedInput().Up());
        m_rig.RunSeconds(2.5);
        Assert.False(joystick.IsVisible);

        // Hidden either by switching its images off or by going back to its resting place.
        Assert.Equal(!stayVisible, !image.Enabled);
        // When the images are switched off instead, the root is left where the press put it, at
        // (300, 600).
        Vector3 expected = stayVisible ? new Vector3(s_rest, 0f) : new Vector3(300f, 600f, 0f);
        Assert.Equal(expected, root.Transform.Position);
    }
}
