/*
 * Drives the coin shop in the fully booted game, through taps on the HUD as a player would.
 * OpenFromHud brings the window up, and the tests then look at its texts, its ad button and its ad
 * watcher. The watcher lives only as long as the window is open, and the button is usable only
 * with a loaded ad that the pacing rule allows.
 */
using Assets.Scripts.Game;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.BuyCoins;

public sealed class UIBuyCoinsTests : IDisposable
{
    private readonly GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    private UIBuyCoins OpenFromHud()
    {
        m_game.Tap(m_game.Hud.m_buttonBuyCoins!);
        // Gives the window time to open before it is looked up by name.
        m_game.Frames(20);
        UIBuyCoins shop = Assert.IsType<UIBuyCoins>(m_game.UI.GetUIElement("Wnd_BuyCoins"));
        Assert.True(shop.SceneObject.ActiveSelf);
        return shop;
    }

    [Theory]
    [InlineData(200)]
    [InlineData(350)]
    public void The_offer_shows_the_configured_amount(int amount)
    {
        // Set before the shop opens, so the window has the new amount when it fills its text.
        GameManager.Data.reward_amount_currency = amount;

        UIBuyCoins shop = OpenFromHud();

        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), shop.m_textCoins02Amount!.Value);
        Assert.Equal(UIManager.InstanceBase!.PopupWindowLayer, shop.Layer);
    }

    [Fact]
    public void The_button_follows_the_pacing_rule_and_a_paid_ad_adds_coins_and_keeps_the_shop_open()
    {
        UIBuyCoins shop = OpenFromHud();
        // Loading takes time, so the test waits for at most 1200 frames; the extra frame after it
        // lets the button pick up the new state.
        Assert.True(m_game.RunUntil(() => shop.AdWatcher.IsAdLoaded, 20 * 60));
        m_game.Frames(1);
        Assert.True(shop.m_buttonWatchAd!.Interactable);

        // A loaded ad is not enough while the pacing rule forbids rewarded ads.
        GameManager.Data.ad_reward = 0;
        m_game.Frames(1);
        Assert.False(shop.m_buttonWatchAd.Interactable);
        GameManager.Data.ad_reward = 1;
        m_game.Frames(1);

        long coins = GameManager.SaveDataManager.GetCoins();
        // With the old file gone, finding one at the end proves that the reward was saved to disk
        // and not only added in memory.
        File.Delete(GameManager.SaveDataManager.FilePath);
        m_game.Tap(shop.m_buttonWatchAd);
        Assert.True(shop.AdWatcher.WaitingOnAd);
        // The button stays blocked while an ad is running, so a second tap cannot start another.
        Assert.False(shop.m_buttonWatchAd.Interactable);
        m_game.WatchShownAdToTheEnd();
        Assert.False(shop.AdWatcher.WaitingOnAd);

        Assert.Equal(coins + GameManager.Data.reward_amount_currency, GameManager.SaveDataManager.GetCoins());
        Assert.True(File.Exists(GameManager.SaveDataManager.FilePath));
        Assert.True(shop.SceneObject.ActiveSelf);

        // The next ad may be watched as soon as one is loaded again.
        Assert.True(m_game.RunUntil(() => shop.m_buttonWatchAd.Interactable, 20 * 60));
    }

    [Fact]
    public void A_tap_outside_closes_the_shop_and_drops_its_ad_watcher()
    {
        UIBuyCoins shop = OpenFromHud();
        Assert.True(shop.AdWatcher.IsCreated);

        m_game.Tap(m_game.Hud.m_buttonSettings!); // far outside the shop's panel
        m_game.Frames(20);

        Assert.False(shop.SceneObject.ActiveSelf);
        // Closing must release the watcher as well as hide the window; it was created when the
        // shop opened.
        Assert.False(shop.AdWatcher.IsCreated);
    }
}
