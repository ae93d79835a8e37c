/*
 * Checks how a skin from the skin system ends up on screen: its colour and attachments, its
 * animation, and the objects that display it in a level or in the shop. SkinRig supplies the
 * runtime, the skin table and the system that the tests share. The display tests change state on
 * the system and then run frames, because the displays and the camera pick up changes during a
 * frame. The static helpers read the resulting slots from the skeleton.
 */
using Fletch.Engine;
using Fletch.Engine.Diagnostics;
using Fletch.Engine.Rendering;
using Fletch.Engine.Skeletal;
using TesselHelpers;

namespace Fletch.Framework.Tests.Skins;

/// <summary>The skin shown on the archer: dressing, the level display, the shop preview and its camera.</summary>
public sealed class SkinDisplayTests : IDisposable
{
    private static readonly Color Red = new(1f, 0f, 0f);

    private readonly SkinRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Works only for a SkinObject whose animation already has a skeleton; otherwise the cast or
    /// the null access fails the test.
    /// </summary>
    private static Slot BodySlot(SkinObjectBase skin) =>
        ((SkinObject)skin).Animation!.Skeleton!.FindSlot("body")!;

    private static Attachment? Hat(SkinObjectBase skin) =>
        ((SkinObject)skin).Animation!.Skeleton!.FindSlot("hat")!.Attachment;

    /// <summary>
    /// Instantiating and dressing are two steps: the system creates the skin under a fresh parent,
    /// then Create applies the finish index and the UI state.
    /// </summary>
    private SkinObject Spawn(int skinIndex, int finishIndex, bool isInUI)
    {
        var parent = new SceneObject("Parent");
        SkinObjectBase skin = m_rig.System.InstantiateSkin(skinIndex, parent.Transform)!;
        skin.Create(finishIndex, isInUI);
        return (SkinObject)skin;
    }

    [Theory]
    [InlineData(1, "red")]
    [InlineData(2, "blue")]
    [InlineData(3, "green")]
    [InlineData(4, "yellow")]
    public void A_finish_index_dresses_the_archer_in_its_colour_skin(int finishIndex, string colorSkin)
    {
        SkinObject skin = Spawn(0, finishIndex, false);

        Skeleton skeleton = skin.Animation!.Skeleton!;
        // The expected tint is read from the colour skin's own data, so the test holds if the
        // colours in the asset change.
        Color expected = skeleton.Data.FindSkin(colorSkin)!.GetSlotTint(skeleton.Data.FindSlot("body")!.Index);
        Assert.Equal(expected, BodySlot(skin).EffectiveColor);
    }

    [Fact]
    public void Finish_index_0_keeps_the_designed_look()
    {
        SkinObject plain = Spawn(0, 0, false);
        SkinObject pirate = Spawn(1, 0, false);

        // Index 0 adds no colour skin: the plain archer has no skin set at all, while the pirate
        // keeps its own skin by name.
        Assert.Null(plain.Animation!.Skeleton!.Skin);
        Assert.Equal(Color.White, BodySlot(plain).EffectiveColor);
        Assert.Equal("pirate", pirate.Animation!.Skeleton!.Skin!.Name);
    }

    [Fact]
    public void A_colour_skin_keeps_the_look_of_the_skin()
    {
        SkinObject pirate = Spawn(1, 1, false);

        // The hat shows which look is active: a rounded rectangle for the pirate and a circle for
        // the plain archer. Finish 1 must turn the pirate's body red without swapping its hat.
        Assert.IsType<RoundedRectAttachment>(Hat(pirate));
        Assert.Equal(Red, BodySlot(pirate).EffectiveColor);
        Assert.IsType<CircleAttachment>(Hat(Spawn(0, 1, false)));
    }

    [Fact]
    public void In_the_UI_the_archer_aims_in_a_loop()
    {
        TrackEntry? inUI = Spawn(0, 1, true).Animation!.AnimationState!.GetCurrent(0);
        TrackEntry? inLevel = Spawn(0, 1, false).Animation!.AnimationState!.GetCurrent(0);

        Assert.Equal(SkinObject.AimingAnimationName, inUI?.Animation.Name);
        Assert.True(inUI!.Loop);
        // Outside the UI, Create leaves track 0 empty; the same skin and finish are used in both
        // cases, so only the UI flag differs.
        Assert.Null(inLevel);
    }

    [Fact]
    public void A_template_without_a_skin_component_is_reported_and_removed()
    {
        var log = new LogCapture();
        // Points row 5 of the table at a template that lacks the skin component.
        m_rig.Table.m_dataArray[5].m_object = Fletch.Engine.Resources.GetTemplate("templates/skins/broken");
        var parent = new SceneObject("Parent");

        Assert.Null(m_rig.System.InstantiateSkin(5, parent.Transform));
        // The instance was made under the parent before the component was missed, so an empty
        // parent shows that it was removed again.
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.True(log.Contains(LogLevel.Error, "has no skin component"));
    }

    [Fact]
    public void The_level_display_follows_the_equipped_skin_and_reports_each_new_skin()
    {
        var holder = new SceneObject("Bow");
        var skinParent = new SceneObject("SkinParent");
        skinParent.Transform.SetParent(holder.Transform);
        SkinIngameObject display = holder.AddComponent<SkinIngameObject>();
        display.m_skinParent = skinParent.Transform;
        display.m_materialIndex = 1;
        var reported = new List<SkinObjectBase>();
        display.OnSkinChangedEvent.AddListener(reported.Add);

        // The display creates its first skin during this frame, from the equipped index 9.
        m_rig.Runtime.RunFrames(1);
        SkinObjectBase first = display.Skin!;
        Assert.Equal(9, display.CurrentSkinIndex);
        Assert.Same(skinParent.Transform, first.Transform.Parent);
        // The display passes its material index on as the finish index, and 1 stands for red.
        Assert.Equal(Red, BodySlot(first).EffectiveColor);

        m_rig.System.UnlockSkin(4);
        m_rig.System.EquipSkin(4);
        m_rig.Runtime.RunFrames(2);

        Assert.Equal(4, display.CurrentSkinIndex);
        // The old skin is destroyed and not just hidden, which leaves the new one as the only
        // child of the parent.
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, skinParent.Transform.ChildCount);
        // The listener was added before the first frame, so it hears about the initial skin as
        // well as its replacement.
        Assert.Equal([first, display.Skin!], reported);
    }

    [Fact]
    public void The_preview_follows_the_shop_selection_only_while_the_shop_is_open_and_moves_the_skin_to_its_layer()
    {
        var previewObject = new SceneObject("Preview");
        SkinPreviewObject preview = previewObject.AddComponent<SkinPreviewObject>();
        preview.m_layerName = "UI";
        m_rig.System.m_skinPreviewObject = preview;
        m_rig.System.m_selectedSkinIndex = 3;

        m_rig.Runtime.RunFrames(1);
        // Skin 3 is already selected, but with the shop closed the preview creates nothing.
        Assert.Null(preview.Skin);

        m_rig.System.m_isSkinUIActive = true;
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(3, preview.CurrentSkinIndex);
        var parts = new List<Transform>();
        preview.Skin!.SceneObject.GetComponentsInChildren(parts, true);
        Assert.Equal(2, parts.Count);
        // Layer "UI" resolves to index 5, and it has to reach both transforms of the skin, not
        // just its root.
        Assert.All(parts, part => Assert.Equal(5, part.SceneObject.Layer));
        Assert.Equal(SkinObject.AimingAnimationName, ((SkinObject)preview.Skin).Animation!.AnimationState!.GetCurrent(0)?.Animation.Name);

        m_rig.System.m_selectedSkinIndex = 6;
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(6, preview.CurrentSkinIndex);

        // The flag switches the source of the index: the preview goes from the selected skin 6 to
        // the equipped skin 9.
        preview.m_useEquippedSkinInSelection = true;
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(9, preview.CurrentSkinIndex);
    }

    [Fact]
    public void A_custom_preview_shows_its_skin_with_the_camera_on_until_the_shop_takes_over_again()
    {
        var previewObject = new SceneObject("Preview");
        SkinPreviewObject preview = previewObject.AddComponent<SkinPreviewObject>();
        preview.m_layerName = "UI";
        var cameraObject = new SceneObject("PreviewCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        SkinPreviewCamera previewCamera = cameraObject.AddComponent<SkinPreviewCamera>();
        m_rig.System.m_skinPreviewObject = preview;
        m_rig.System.m_skinPreviewCamera = previewCamera;

        m_rig.Runtime.RunFrames(1);
        // With the shop closed and no custom skin set, the preview camera switches itself off.
        Assert.False(camera.Enabled);

        m_rig.System.m_isSkinUIActive = true;
        m_rig.Runtime.RunFrames(1);
        Assert.True(camera.Enabled);
        // Closing the shop first shows that a custom skin turns the camera on without it.
        m_rig.System.m_isSkinUIActive = false;

        m_rig.System.SetSkinPreviewToCustom(7);
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(7, preview.CurrentSkinIndex);
        Assert.True(camera.Enabled);

        // The shop opening underneath does not move the preview away from the reward's skin.
        m_rig.System.m_isSkinUIActive = true;
        m_rig.System.m_selectedSkinIndex = 2;
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(7, preview.CurrentSkinIndex);

        // Ends the custom mode. The preview then takes up skin 2, which was selected while the
        // custom skin 7 was still showing.
        m_rig.System.SetSkinPreviewToSelectedInUnlockUI();
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(2, preview.CurrentSkinIndex);
        m_rig.System.m_isSkinUIActive = false;
        m_rig.Runtime.RunFrames(1);
        // The camera goes off again once the shop is closed, which shows that the custom skin no
        // longer holds it on.
        Assert.False(camera.Enabled);
    }
}
