/*
 * Runs the skin system inside a game rig and checks what the archers and the menu figure really
 * wear, by reading the skin name off their skeletons. The constructor builds the SkinSystem on the
 * rig's save manager, so buying and equipping go through the same player record the game reads.
 * Changes are followed by one frame before the look is read, since the objects pick up a new skin
 * while frames run.
 */
using System.Numerics;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Skeletal;
using Fletch.Game.Tests.Gameplay;
using TesselHelpers;

namespace Fletch.Game.Tests.Skins;

/// <summary>The equipped skin on the archer in a level and in the main menu, through the game manager's skin system.</summary>
public sealed class SkinInGameTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the rig exists by the time
    /// GameManager.SaveDataManager is read there.
    /// </summary>
    private readonly ShotRig m_rig = new();
    private readonly SkinSystem m_skins;

    public SkinInGameTests()
    {
        var skinObject = new SceneObject("Skins");
        m_skins = skinObject.AddComponent<SkinSystem>();
        m_skins.m_skinTable = Resources.Get<SkinTable>(SkinTable.ContentId);
        m_skins.Create(GameManager.SaveDataManager);
    }

    public void Dispose() => m_rig.Dispose();

    private static string WornSkin(SceneObject? skin) =>
        skin!.GetComponentInChildren<SkeletonAnimation>()!.Skeleton!.Skin!.Name;

    [Fact]
    public void Each_archer_wears_the_equipped_look_in_its_arrow_colour_and_changes_with_the_shop()
    {
        // Finish index 1 dresses the archer in red and 3 in green, as the names below confirm.
        Car red = m_rig.AddArrow(new Vector3(-4f, 0f, 0f), finishIndex: 1);
        Car green = m_rig.AddArrow(new Vector3(-4f, 4f, 0f), finishIndex: 3);
        m_rig.AddTarget(new Vector3(4f, 0f, 0f));
        m_rig.Begin();
        m_rig.Runtime.RunFrames(1);

        Assert.Equal("red", WornSkin(red.CarResetter!.Skin));
        Assert.Equal("green", WornSkin(green.CarResetter!.Skin));

        GameManager.SaveDataManager.AddCoins(5_000);
        Assert.True(m_skins.BuySkin(1));
        Assert.True(m_skins.EquipSkin(1));
        m_rig.Runtime.RunFrames(1);

        // The name joins look and colour. Both archers change from one EquipSkin call, yet each
        // keeps its colour.
        Assert.Equal("look_pirate+red", WornSkin(red.CarResetter.Skin));
        Assert.Equal("look_pirate+green", WornSkin(green.CarResetter.Skin));
        // The replacement must hang under the same resetter, and the bow slot must still be filled
        // after the change.
        Assert.Same(red.CarResetter.Transform, red.CarResetter.Skin!.Transform.Parent);
        Assert.NotNull(red.CarResetter.SinewAnimation?.Skeleton?.FindSlot(CarResetter.m_bowSlotName)?.Attachment);
    }

    [Fact]
    public void Buying_through_the_skin_system_pays_from_the_player_record()
    {
        SaveDataManager save = GameManager.SaveDataManager;
        long price = m_skins.GetSkinData(2)!.m_costCoins;
        // One coin short, so the first purchase must fail; the single coin added next makes it
        // exactly enough and leaves a balance of 0.
        save.AddCoins(price - 1);

        Assert.False(m_skins.BuySkin(2));
        save.AddCoins(1);
        Assert.True(m_skins.BuySkin(2));

        Assert.Equal(0, save.GetCoins());
        Assert.True(save.HasUnlockedSkin(2));
        // Buying unlocks the skin but does not equip it.
        Assert.Equal(SaveData.DefaultSkinIndex, save.GetEquippedSkin());
        Assert.True(File.Exists(save.FilePath));
    }

    [Fact]
    public void The_main_menu_archer_shows_the_equipped_skin_and_animates_at_a_tenth_of_real_time_while_paused()
    {
        var menu = new SceneObject("MenuArcher");
        SkinMainMenu menuArcher = menu.AddComponent<SkinMainMenu>();
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(SaveData.DefaultSkinIndex, menuArcher.CurrentSkinIndex);
        Assert.Equal("red", WornSkin(menuArcher.Skin!.SceneObject));
        TrackEntry aiming = menuArcher.Skin.Animation!.AnimationState!.GetCurrent(0)!;
        Assert.Equal(SkinObject.AimingAnimationName, aiming.Animation.Name);

        m_rig.Game.AddPause();
        float before = aiming.TrackTime;
        // 60 frames are one second of real time, so a tenth of that speed moves the track by 0.1,
        // compared to three decimals.
        m_rig.Runtime.RunFrames(60);

        Assert.Equal(0.1f, aiming.TrackTime - before, 3);

        GameManager.SaveDataManager.UnlockSkin(7, "test");
        // Written straight into the record, past EquipSkin, so the menu archer has to notice the
        // new index by itself in the next frame.
        GameManager.SaveDataManager.Data.m_equippedSkinIndex = 7;
        // Kept to prove that the replaced skin object is destroyed and does not stay in the scene.
        SkinObject old = menuArcher.Skin;
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(7, menuArcher.CurrentSkinIndex);
        Assert.True(old.IsDestroyed);
        Assert.Equal("look_king+red", WornSkin(menuArcher.Skin!.SceneObject));
    }

    [Fact]
    public void Shop_only_objects_show_while_the_shop_is_open()
    {
        var holder = new SceneObject("ShopDecor");
        var decor = new SceneObject("Spotlight");
        EnableIfSkinUnlockIsActive enabler = holder.AddComponent<EnableIfSkinUnlockIsActive>();
        enabler.m_objects = [decor];

        m_rig.Runtime.RunFrames(1);
        Assert.False(decor.ActiveSelf);
        // Setting the flag directly stands for opening the shop; the objects follow on the next
        // frame.
        m_skins.m_isSkinUIActive = true;
        m_rig.Runtime.RunFrames(1);
        Assert.True(decor.ActiveSelf);
    }
}
