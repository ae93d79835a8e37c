/*
 * Follows status bars, fill images, flying icons, floating texts and the safe area over simulated
 * time on a WidgetRig. A test builds the widget, often while inactive so that its references are
 * set before it starts, then changes a value and runs the rig for a chosen time. The checkpoints
 * sit before, during and after an effect, so their order and spacing matter. Changing a duration
 * means working out the later checkpoints again, because the times add up within a test.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.Widgets;

public sealed class WidgetBehaviourTests
{
    /// <summary>
    /// The "ref" values name the two child objects whose Image components fill the heart's fields,
    /// so a child can only be renamed together with its reference.
    /// </summary>
    private const string HeartTemplate = """
        { "name": "Heart", "rectTransform": {},
          "components": [{ "type": "StatusBarHeart", "m_foregroundImage": { "ref": "Fore" }, "m_damageImage": { "ref": "Damage" } }],
          "children": [
            { "name": "Fore", "rectTransform": {}, "components": [{ "type": "Image" }] },
            { "name": "Damage", "rectTransform": {}, "components": [{ "type": "Image" }] } ] }
        """;

    private readonly WidgetRig m_rig = new();

    /// <summary>
    /// The heart template and the layout parent are set before activation, and Create runs last,
    /// when the bar is ready to build its hearts for the given value and maximum.
    /// </summary>
    private StatusBar CreateHeartBar(int value, int maxValue)
    {
        SceneObject barObject = m_rig.AddRect("Bar", Vector2.Zero);
        barObject.SetActive(false);
        StatusBar bar = barObject.AddComponent<StatusBar>();
        bar.m_displayHearts = true;
        bar.m_heartTemplate = WidgetRig.Template(HeartTemplate);
        bar.m_layoutHearts = barObject.Transform;
        barObject.SetActive(true);
        var target = new SceneObject("Enemy");
        bar.Create(m_rig.Canvas, target.Transform, new Vector2(0f, 50f), new Vector2(200f, 20f), Color.Red, value, maxValue);
        return bar;
    }

    private static float[] Fills(StatusBar bar) => [.. bar.Hearts.Select(heart => heart.m_foregroundImage!.FillAmount)];

    [Fact]
    public void Heart_bar_with_seven_of_ten_points_shows_three_full_one_half_and_one_empty_heart()
    {
        StatusBar bar = CreateHeartBar(7, 10);

        // A heart stands for two points, so 10 points need five hearts. Seven points fill three
        // and leave one for the fourth, which shows half.
        Assert.Equal([1f, 1f, 1f, 0.5f, 0f], Fills(bar));

        bar.Value = 3;
        Assert.Equal([1f, 0.5f, 0f, 0f, 0f], Fills(bar));

        // Values above the maximum are cut back to it.
        bar.Value = 99;
        Assert.Equal(10, bar.Value);

        bar.MaxValue = 6;
        // The removed hearts get one frame to leave the hierarchy before the children are counted.
        // The child count also shows that no surplus heart objects stay behind.
        m_rig.Runtime.RunFrame(WidgetRig.Frame);
        Assert.Equal(3, bar.Hearts.Count);
        Assert.Equal(3, bar.SceneObject.Transform.ChildCount);
    }

    [Fact]
    public void Bar_damage_trails_the_foreground_on_unscaled_time()
    {
        SceneObject barObject = m_rig.AddRect("Bar", Vector2.Zero);
        barObject.SetActive(false);
        StatusBar bar = barObject.AddComponent<StatusBar>();
        bar.m_imageForegroundBar = m_rig.AddRect("Fore", Vector2.Zero, barObject.Transform).AddComponent<Image>();
        bar.m_imageDamageBar = m_rig.AddRect("Damage", Vector2.Zero, barObject.Transform).AddComponent<Image>();
        bar.m_textValue = m_rig.AddRect("Label", Vector2.Zero, barObject.Transform).AddComponent<Text>();
        barObject.SetActive(true);
        bar.Create(m_rig.Canvas, new SceneObject("Enemy").Transform, Vector2.Zero, new Vector2(200f, 20f), Color.Green, 10, 10);

        bar.Value = 4;
        // With scaled time stopped, the damage bar can only move on unscaled time.
        Fletch.Engine.Time.TimeScale = 0f;
        m_rig.Runtime.RunFrame(WidgetRig.Frame);

        Assert.Equal(0.4f, bar.m_imageForegroundBar.FillAmount, 4);
        // After one frame the damage bar has left 1 but not yet reached 0.4, while the foreground
        // is already there.
        Assert.InRange(bar.DamageBarFillAmount, 0.41f, 0.99f);
        Assert.Equal("4", bar.m_textValue.Value);

        m_rig.RunSeconds(2);
        Assert.Equal(0.4f, bar.DamageBarFillAmount, 2);
    }

    [Fact]
    public void Fill_image_flashes_toward_green_on_a_rise_and_back_and_not_at_all_for_the_same_value()
    {
        SceneObject obj = m_rig.AddRect("Fill", Vector2.Zero);
        obj.SetActive(false);
        Image image = obj.AddComponent<Image>();
        image.Color = Color.White;
        image.FillAmount = 0.5f;
        UIFillImage fill = obj.AddComponent<UIFillImage>();
        obj.SetActive(true);

        // Equals the fill the image started with, so there is no change to flash for.
        fill.TargetValue = 0.5f;
        Assert.False(fill.IsFlashing);

        fill.TargetValue = 0.8f;
        // The flash lasts about a second, so half a second in is near its peak: almost pure green
        // for a rise, and red for the fall further down.
        m_rig.RunSeconds(0.5);
        Assert.True(image.Color.G > 0.99f && image.Color.R < 0.2f, $"flash colour {image.Color}");
        m_rig.RunSeconds(0.55);
        Assert.False(fill.IsFlashing);
        Assert.Equal(Color.White, image.Color);
        // The fill may take longer than the flash, so it is checked after another two seconds.
        m_rig.RunSeconds(2);
        Assert.Equal(0.8f, image.FillAmount, 2);

        fill.TargetValue = 0.2f;
        m_rig.RunSeconds(0.5);
        Assert.True(image.Color.R > 0.99f && image.Color.G < 0.2f, $"flash colour {image.Color}");
    }

    [Fact]
    public void Flying_icon_follows_a_moving_target_and_is_destroyed_on_arrival()
    {
        SceneObject target = m_rig.AddRect("Target", new Vector2(800f, 1600f));
        SceneObject icon = WidgetRig.Template(WidgetRig.FlyerTemplate).Instantiate(new Vector3(100f, 100f, 0f), System.Numerics.Quaternion.Identity, m_rig.CanvasObject.Transform);
        UIMoveToTarget flyer = icon.GetComponent<UIMoveToTarget>()!;
        flyer.Create(target.Transform);

        m_rig.RunSeconds(0.5);
        // The target moves mid-flight, so the icon has to keep reading its position instead of
        // flying to the point known at the start. The flight is still over by 1.05 s.
        target.Transform.Position = new Vector3(200f, 1700f, 0f);
        Assert.False(flyer.HasReachedTarget);

        m_rig.RunSeconds(0.55);
        Assert.True(icon.IsDestroyed);
    }

    [Fact]
    public void Floating_text_waits_for_its_delay_plays_its_steps_and_destroys_its_top_object()
    {
        SceneObject popup = m_rig.AddRect("Popup", Vector2.Zero);
        SceneObject label = m_rig.AddRect("Label", Vector2.Zero, popup.Transform);
        Text text = label.AddComponent<Text>();
        UIFadingText fading = label.AddComponent<UIFadingText>();
        fading.m_steps =
        [
            new FadingTextStep { duration = 0.5f, endPosition = new Vector3(0f, 100f, 0f), endAlpha = 1f },
            new FadingTextStep { duration = 0.5f, endPosition = new Vector3(0f, 150f, 0f), endAlpha = 0f },
        ];

        // The delay of 0.25 s and two steps of 0.5 s put the end at 1.25 s. The text is assigned
        // at once but stays disabled until the delay is over.
        fading.Create("+5", new Vector3(300f, 400f, 0f), 0.25f, true);
        Assert.Equal("+5", text.Value);
        Assert.False(text.Enabled);

        m_rig.RunSeconds(0.2);
        Assert.Equal(new Vector3(300f, 400f, 0f), popup.Transform.Position);
        m_rig.RunSeconds(0.6);
        Assert.True(text.Enabled);
        // 0.8 s in, the first step is done and has raised the popup by 100 from y 400, and the
        // second has just begun. The label's parent is what moves, not the label alone.
        Assert.InRange(popup.Transform.Position.Y, 490f, 515f);

        m_rig.RunSeconds(0.3);
        // At 1.1 s the second step is part of the way from alpha 1 to 0.
        Assert.InRange(text.Color.A, 0.3f, 0.8f);
        m_rig.RunSeconds(0.4);
        Assert.True(fading.Done);
        // The top object is the root of the label's hierarchy, here the rig's canvas, and not just
        // the popup.
        Assert.True(m_rig.CanvasObject.IsDestroyed);
    }

    [Fact]
    public void Safe_area_sets_the_anchors_to_screen_fractions()
    {
        // Set before the component is added, because the anchors are checked without running a
        // frame. On the 1920-pixel height the bottom is 96 / 1920 = 0.05 and the top (96 + 1728) /
        // 1920 = 0.95.
        m_rig.Runtime.Device.SafeAreaOverride = new Rect(0f, 96f, 1080f, 1728f);
        SceneObject area = m_rig.AddRect("SafeArea", Vector2.Zero);
        area.AddComponent<UISafeArea>();

        Assert.Equal(new Vector2(0f, 0.05f), area.RectTransform!.AnchorMin);
        Assert.Equal(new Vector2(1f, 0.95f), area.RectTransform.AnchorMax);

        // Without an override the lower anchor returns to zero, and one frame is enough for the
        // component to notice the change.
        m_rig.Runtime.Device.SafeAreaOverride = null;
        m_rig.Runtime.RunFrame(WidgetRig.Frame);
        Assert.Equal(Vector2.Zero, area.RectTransform.AnchorMin);
    }
}
