/*
 * Walks through one visit to the skin shop: open it from the menu, check the preview, buy a skin
 * with coins and close it again. The steps build on one another, since the purchase needs the open
 * shop and the final checks need it closed. SkinSystem holds the state that the shop and the
 * preview share, so the test compares the two through it.
 */
using Assets.Scripts.Game;
using Fletch.Engine.UI;
using Fletch.Game.Tests.UI.Rewards;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.SkinShop;

/// <summary>The shipped skin shop opened from the main menu's skin button in the real main scene.</summary>
public sealed class SkinShopInGameTests : IDisposable
{
    private readonly RewardWindowsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void The_menu_button_opens_the_shop_on_the_equipped_skin_with_the_live_preview()
    {
        Button skins = m_rig.UI.Hud!.SceneObject.Transform.Find("Menu/Buttons/Skins")!.SceneObject.GetComponent<Button>()!;

        m_rig.Tap(skins);
        m_rig.Frames(5);

        var shop = Assert.IsType<UISkinUnlock>(m_rig.UI.GetUIElement("Wnd_SkinUnlock"));
        SkinSystem system = SkinSystem.Instance!;
        Assert.True(system.m_isSkinUIActive);
        Assert.Equal(GameConstants.AdEventRvSkinUnlock, shop.AdEventName);
        Assert.True(shop.RewardedAdWatcher.IsCreated);
        // The shop lists one element for each skin, locked ones included, so a skin's index is
        // also its position for ScrollTo.
        Assert.Equal(system.SkinCount, shop.Elements.Count);
        Assert.Equal(m_rig.Save.GetEquippedSkin(), system.m_selectedSkinIndex);
        Assert.Equal(system.m_selectedSkinIndex, system.m_skinPreviewObject!.CurrentSkinIndex);
        Assert.NotNull(system.m_skinPreviewObject.Skin);
        Assert.True(system.m_skinPreviewCamera!.Camera!.Enabled);
        Assert.Same(system.m_skinPreviewCamera.Camera.TargetTexture, shop.m_previewImage!.Texture);
        // A new record owns just one skin, hence the 1 before the slash.
        Assert.Equal($"1/{system.SkinCount}", shop.m_textNumSkinsUnlocked!.Value);

        // A coin skin with the coins to pay for it: one press buys and equips it, and the record is saved.
        int coinSkin = Enumerable.Range(0, system.SkinCount).First(i => system.GetSkinData(i)!.HasFlag(SkinFlags.BuyWithCoins));
        // Adds the full price, so the balance covers the purchase whatever it was before.
        m_rig.Save.AddCoins(system.GetSkinData(coinSkin)!.m_costCoins);
        // The buy button acts on the skin the list is scrolled to, so scrolling comes first and
        // gets a few frames to change the selection.
        shop.ScrollTo(coinSkin);
        m_rig.Frames(3);
        Assert.Equal(coinSkin, system.m_skinPreviewObject.CurrentSkinIndex);
        m_rig.Tap(shop.m_buttonBuyWithCoins!);

        // Read before the shop closes, which shows that the purchase itself writes the file.
        SaveData saved = m_rig.ReadSaveFile();
        Assert.Contains(coinSkin, saved.m_unlockedSkinIndices);
        Assert.Equal(coinSkin, saved.m_equippedSkinIndex);

        m_rig.Tap(shop.m_buttonClose!);
        m_rig.Frames(30);
        Assert.False(shop.SceneObject.ActiveSelf);
        // Closing has to clear the shared flag and stop the preview camera, or the preview would
        // go on rendering behind the menu.
        Assert.False(system.m_isSkinUIActive);
        Assert.False(system.m_skinPreviewCamera.Camera.Enabled);
    }
}
