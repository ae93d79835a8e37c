/*
 * Checks the shop from the player's side. Each test seeds coins and owned skins through OpenWith,
 * brings a skin under the marker where it needs one, taps a button or drags the strip, and
 * compares save data, cards, button states and recorded lines. xUnit creates a new instance of the
 * class for each test case and disposes it afterwards, so every case has its own rig with its own
 * save data and ad log.
 */
using Fletch.Engine;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.SkinShop;

/// <summary>The skin shop: selection under the centre marker, the buttons per skin flags and state, buying,
/// unlocking by rewarded ad and equipping, driven by pointer presses.</summary>
public sealed class UISkinUnlockTests : IDisposable
{
    private readonly SkinShopRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// The values go into SaveData before the shop opens. Skin 9 counts as owned without being
    /// passed: OpenWith(0, 1, 6) gives the owned skins 1, 6 and 9, shown as "3/12".
    /// </summary>
    private UISkinUnlock OpenWith(long coins, params int[] owned)
    {
        m_rig.SaveData.Coins = coins;
        m_rig.SaveData.Unlocked.AddRange(owned);
        return m_rig.OpenShop();
    }

    /// <summary>
    /// ScrollTo moves the strip and the frames after it let the shop pick the card under the
    /// marker. The assertion ends the test here if another skin was picked, before later checks put
    /// the blame on the buttons.
    /// </summary>
    private void Select(UISkinUnlock shop, int skin)
    {
        shop.ScrollTo(skin);
        m_rig.Frames(2);
        Assert.Equal(skin, m_rig.Skins.m_selectedSkinIndex);
    }

    /// <summary>
    /// Activity is tested first, so an inactive button reads "hidden" whatever its Interactable
    /// flag says.
    /// </summary>
    private static string Shown(Button button) =>
        !button.SceneObject.ActiveSelf ? "hidden" : button.Interactable ? "enabled" : "disabled";

    /// <summary>
    /// With 250 coins and skin 1 owned, skin 0 costs 100 and can be bought, while skin 2 costs 300
    /// and keeps its buy button visible but disabled. Skin 3 offers the ad and skin 4 offers
    /// nothing. Skin 1 can be equipped; skin 9 is already equipped, so its equip button is
    /// disabled.
    /// </summary>
    [Theory]
    [InlineData(0, "enabled", "hidden", "hidden")]
    [InlineData(2, "disabled", "hidden", "hidden")]
    [InlineData(3, "hidden", "enabled", "hidden")]
    [InlineData(4, "hidden", "hidden", "hidden")]
    [InlineData(1, "hidden", "hidden", "enabled")]
    [InlineData(9, "hidden", "hidden", "disabled")]
    public void The_buttons_follow_the_selected_skins_flags_price_and_ownership(int skin, string buy, string watch, string equip)
    {
        UISkinUnlock shop = OpenWith(250, 1);

        Select(shop, skin);

        Assert.Equal((buy, watch, equip), (Shown(shop.m_buttonBuyWithCoins!), Shown(shop.m_buttonWatchRV!), Shown(shop.m_buttonEquip!)));
        Assert.Equal("Skin " + skin, shop.m_textSkinName!.Value);
        // Prices show with the English table's digit grouping ("1,000").
        Assert.Equal((100 * (skin + 1)).ToString("#,0", System.Globalization.CultureInfo.InvariantCulture), shop.m_textCostCoins!.Value);
        Assert.Equal("250", shop.m_textCurrentCoins!.Value);
        Assert.Same(shop.Elements[skin], shop.SelectedElement);
        Assert.True(shop.Elements[skin].Selected);
        // The shop opens with skin 9 selected, so a card that kept its mark after the scroll to
        // another skin would fail here.
        Assert.Single(shop.Elements, card => card.Selected);
    }

    [Fact]
    public void Opening_shows_the_equipped_skin_every_card_and_the_owned_count()
    {
        UISkinUnlock shop = OpenWith(0, 1, 6);

        Assert.True(m_rig.Skins.m_isSkinUIActive);
        Assert.Equal(9, m_rig.Skins.m_selectedSkinIndex);
        Assert.Equal(SkinShopRig.SkinCount, shop.Elements.Count);
        // Cards lie in skin order, which is what lets these tests index Elements by skin number.
        Assert.Equal(Enumerable.Range(0, SkinShopRig.SkinCount), shop.Elements.Select(card => card.SkinIndex));
        Assert.Equal([1, 6, 9], shop.Elements.Where(card => card.Unlocked).Select(card => card.SkinIndex));
        Assert.Equal(9, Assert.Single(shop.Elements, card => card.Equipped).SkinIndex);
        Assert.Equal("3/12", shop.m_textNumSkinsUnlocked!.Value);
    }

    [Fact]
    public void Buying_with_coins_pays_unlocks_and_equips_at_once()
    {
        UISkinUnlock shop = OpenWith(250);
        Select(shop, 1);
        // Listening starts after the skin is selected, which keeps anything raised while opening
        // or scrolling out of the exact list compared below.
        var log = new SkinEventLog();

        m_rig.Tap(shop.m_buttonBuyWithCoins!);

        // Skin 1 costs 100 * (1 + 1) = 200, which leaves 50 of the 250 coins.
        Assert.Equal(50, m_rig.SaveData.Coins);
        Assert.Contains(1, m_rig.SaveData.Unlocked);
        Assert.Equal(1, m_rig.SaveData.Equipped);
        Assert.Equal(2, m_rig.SaveData.SaveCount);
        // The comparison is ordered: the unlock has to be raised before the equip.
        Assert.Equal(["unlocked:1", "equipped:1"], log.Lines);
        Assert.Equal(("hidden", "disabled"), (Shown(shop.m_buttonBuyWithCoins!), Shown(shop.m_buttonEquip!)));
        Assert.Equal("2/12", shop.m_textNumSkinsUnlocked!.Value);
        Assert.True(shop.Elements[1].Equipped);
        Assert.False(shop.Elements[9].Equipped);
    }

    [Fact]
    public void Equipping_an_owned_skin_switches_the_equipped_marker()
    {
        // Skin 4 has no coin or ad flag, so the shop offers no way to get it. Owning it through
        // the save data shows that the equip button depends on ownership and not on how a skin is
        // sold.
        UISkinUnlock shop = OpenWith(0, 4);
        Select(shop, 4);

        m_rig.Tap(shop.m_buttonEquip!);

        Assert.Equal(4, m_rig.SaveData.Equipped);
        Assert.Equal("disabled", Shown(shop.m_buttonEquip!));
        Assert.Equal(4, Assert.Single(shop.Elements, card => card.Equipped).SkinIndex);
    }

    [Fact]
    public void The_rewarded_ad_unlocks_the_skin_selected_when_it_started_even_if_the_selection_moved()
    {
        UISkinUnlock shop = OpenWith(0);
        Select(shop, 3);

        m_rig.Tap(shop.m_buttonWatchRV!);
        // The tap ties the reward to skin 3. Moving to skin 5 while the ad is still running must
        // not redirect it.
        Assert.Equal(3, shop.PendingSkinReward);
        Select(shop, 5);
        m_rig.RunUntil(() => !shop.RewardedAdWatcher.WaitingOnAd);
        m_rig.Frames(2);

        Assert.Contains(3, m_rig.SaveData.Unlocked);
        Assert.DoesNotContain(5, m_rig.SaveData.Unlocked);
        Assert.Equal(3, m_rig.SaveData.Equipped);
        // The reward is logged before the close, and the ad appears once from click to close
        // although the selection changed in between.
        Assert.Equal(
            ["click:rv_skin_unlock", "shown:rv_skin_unlock", "reward:rv_skin_unlock", "closed:rv_skin_unlock"],
            m_rig.Logger.Lines);
    }

    [Fact]
    public void A_rewarded_ad_closed_without_reward_leaves_the_skin_locked_and_the_pending_skin_unchanged()
    {
        UISkinUnlock shop = OpenWith(0);
        Select(shop, 5);

        m_rig.Tap(shop.m_buttonWatchRV!);
        m_rig.CloseAdEarly();

        Assert.DoesNotContain(5, m_rig.SaveData.Unlocked);
        // Closing early does not clear PendingSkinReward, so a value in it does not mean that an
        // ad is still running or that a reward is due.
        Assert.Equal(5, shop.PendingSkinReward);
        Assert.Equal(["click:rv_skin_unlock", "shown:rv_skin_unlock", "closed:rv_skin_unlock"], m_rig.Logger.Lines);
    }

    [Fact]
    public void Dragging_the_strip_brings_the_next_card_under_the_marker_where_it_settles_and_grows()
    {
        UISkinUnlock shop = OpenWith(0);
        Assert.Equal(9, m_rig.Skins.m_selectedSkinIndex);

        m_rig.Drag(shop.m_scrollRect!, -SkinShopRig.Spacing);

        Assert.Equal(10, m_rig.Skins.m_selectedSkinIndex);
        // The last argument is a tolerance: the content may rest up to 1 away from -3000.
        Assert.Equal(-SkinShopRig.Spacing * 10, shop.m_elementsParent!.AnchoredPosition.X, 1f);
        UISkinElement card = shop.Elements[10];
        Assert.Equal(card.m_maxScale, card.TargetScaleFactor);
        // The target scale above is compared exactly, but the scale in effect only to two
        // decimals, because it may still be closing in on its target.
        Assert.Equal(card.m_maxScale, card.m_objToScale!.LocalScale.X, 2);
        Assert.Equal(shop.Elements[9].m_minScale, shop.Elements[9].m_objToScale!.LocalScale.X, 2);
    }

    [Fact]
    public void Closing_the_shop_ends_its_visit()
    {
        UISkinUnlock shop = OpenWith(0);

        m_rig.Tap(shop.m_buttonClose!);
        m_rig.Frames(5);

        Assert.False(shop.SceneObject.ActiveSelf);
        Assert.False(m_rig.Skins.m_isSkinUIActive);
        // The ad watcher has to be taken down with the visit, not merely hidden along with the
        // window.
        Assert.False(shop.RewardedAdWatcher.IsCreated);
    }
}
