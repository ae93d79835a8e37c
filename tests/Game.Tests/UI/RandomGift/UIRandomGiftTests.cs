/*
 * Tests the random gift from its draw table to the claimed reward, with rewarded ads on, off and
 * closed early. The tests write the chances into GameManager.Data before they open the window,
 * because the gift is already drawn when Open returns. The drawn type and skin index are static on
 * UIRandomGift, and closing the window sets them back to Count and -1. xUnit creates a new
 * instance of the class for each test case, so each case starts from its own rig and save data.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;
using Fletch.Game.Tests.UI.Rewards;
using TesselHelpers;
using SkinUnlockedEvent = Assets.Scripts.Game.SkinUnlockedEvent;

namespace Fletch.Game.Tests.UI.RandomGift;

/// <summary>The random gift from its shipped template over the real main scene.</summary>
public sealed class UIRandomGiftTests : IDisposable
{
    private const string TemplateId = "templates/ui/Wnd_RandomGift";
    private readonly RewardWindowsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Found by its path in the template, so renaming or moving "Panel/Claim" there makes the
    /// lookup fail.
    /// </summary>
    private Button ClaimButton(UIRandomGift gift) => gift.SceneObject.Transform.Find("Panel/Claim")!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Fills the record in memory directly, without a window or a claim, so that no locked skin is
    /// left to draw.
    /// </summary>
    private void UnlockEverySkin()
    {
        foreach (int skin in m_rig.Save.GetLockedSkinIndices(0))
        {
            m_rig.Save.Data.m_unlockedSkinIndices.Add(skin);
        }
    }

    [Fact]
    public void The_draw_table_answers_the_configured_chances_and_refuses_other_types()
    {
        var table = new Assets.Scripts.Game.RandomGift();
        GameManager.Data.m_randomGiftChanceCoin = 0.7f;
        GameManager.Data.m_randomGiftChanceSkin = 0.3f;
        // The last two assertions look for log lines, so logging is switched on before the table
        // is asked for invalid types.
        Application.LogEnabled = true;

        Assert.Equal(2, table.GetLength());
        Assert.Equal(0.7f, table.GetChance(0));
        Assert.Equal(0.3f, table.GetChance(1));
        // The valid indices are 0 and 1. Index 2 is used for the chance and 3 for the object, so
        // the two log lines show which call refused which index.
        Assert.Equal(0f, table.GetChance(2));
        Assert.Equal(RandomGiftType.Skin, table.GetObject(1));
        Assert.Null(table.GetObject(3));
        Assert.Contains(m_rig.LogLines, line => line.Contains("random gift invalid type: 2", StringComparison.Ordinal));
        Assert.Contains(m_rig.LogLines, line => line.Contains("random gift invalid type: 3", StringComparison.Ordinal));
    }

    /// <summary>
    /// Weights of 1 and 0 make the outcome certain, so a test of a random draw can't fail by
    /// chance.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, RandomGiftType.Coins)]
    [InlineData(0f, 1f, RandomGiftType.Skin)]
    public void The_gift_is_drawn_with_the_configured_weights(float coinChance, float skinChance, RandomGiftType expected)
    {
        GameManager.Data.m_randomGiftChanceCoin = coinChance;
        GameManager.Data.m_randomGiftChanceSkin = skinChance;
        // Repeated visits show that the weights hold on each draw and that closing one gift leaves
        // the next visit free to draw again.
        for (int visit = 0; visit < 5; visit++)
        {
            UIRandomGift gift = m_rig.Open<UIRandomGift>(TemplateId);
            Assert.Equal(expected, UIRandomGift.GiftType);
            Assert.Equal(expected == RandomGiftType.Coins, gift.m_coinsParent!.SceneObject.ActiveSelf);
            Assert.Equal(expected == RandomGiftType.Skin, gift.m_skinParent!.SceneObject.ActiveSelf);
            if (expected == RandomGiftType.Coins)
            {
                // InRange includes both ends, so 5 and 9 coins are both valid amounts.
                Assert.InRange(gift.Coins, 5, 9);
                Assert.Equal($"{gift.Coins} coins", gift.m_textItemName!.Value);
                Assert.Equal(-1, UIRandomGift.GetSkinIndex());
            }
            else
            {
                // The skin is compared with the locked ones before any claim, so a gift that
                // offers an owned skin fails here.
                Assert.Contains(UIRandomGift.GetSkinIndex(), m_rig.Save.GetLockedSkinIndices(0));
                Assert.Equal(SkinSystem.Instance!.GetSkinData(UIRandomGift.GetSkinIndex())!.m_name, gift.m_textItemName!.Value);
                Assert.Equal(UIRandomGift.GetSkinIndex(), GameManager.GetPreviewSkinIndex());
            }

            gift.OnClickedClose();
            // Gives the closing window time to finish; the static gift type is checked only after
            // that.
            m_rig.Frames(30);
            Assert.Equal(RandomGiftType.Count, UIRandomGift.GiftType);
        }
    }

    [Fact]
    public void With_every_skin_unlocked_the_gift_is_coins_even_when_skins_are_certain()
    {
        // Has to happen before the window opens. With weights of 0 and 1 the draw would otherwise
        // give a skin, so getting coins proves the fallback.
        UnlockEverySkin();
        GameManager.Data.m_randomGiftChanceCoin = 0f;
        GameManager.Data.m_randomGiftChanceSkin = 1f;

        m_rig.Open<UIRandomGift>(TemplateId);

        Assert.Equal(RandomGiftType.Coins, UIRandomGift.GiftType);
    }

    [Fact]
    public void With_rewarded_ads_off_the_claim_pays_at_once_opens_the_box_and_closes_a_second_later()
    {
        GameManager.Data.m_randomGiftChanceSkin = 0f;
        // Turns rewarded ads off. It is set before opening, because the window's ad badge is
        // checked as soon as it is up.
        GameManager.Data.ad_reward = 0;
        UIRandomGift gift = m_rig.Open<UIRandomGift>(TemplateId);
        Assert.False(gift.m_adBadge!.ActiveSelf);
        long coinsBefore = m_rig.Save.GetCoins();
        // This animator belongs to the main scene and not to the window, so the claim has to drive
        // two animators: this one and the window's own.
        Animator giftModel = m_rig.Game.m_giftMeshAnimator!;
        Assert.True(giftModel.IsInState("Hidden"));
        SceneObject box = giftModel.Transform.Find("Box")!.SceneObject;
        Assert.False(box.ActiveSelf);

        m_rig.Tap(ClaimButton(gift));

        Assert.Equal(coinsBefore + gift.Coins, m_rig.Save.GetCoins());
        // Reading the file shows that the payment was saved on the tap, before the window closes.
        Assert.Equal(coinsBefore + gift.Coins, m_rig.ReadSaveFile().m_currencies[(int)CurrencyType.Coin]);
        Assert.True(giftModel.IsInState("Open"));
        Assert.True(box.ActiveSelf);
        Assert.True(gift.GetComponent<Animator>()!.IsInState("Open"));
        Assert.Null(PlatformServices.Hub!.Ads.CurrentAd);
        // Brackets the delay of about one second: the window is still up after 0.8 s and gone
        // after 0.8 + 0.6 = 1.4 s.
        m_rig.RunSeconds(0.8);
        Assert.True(gift.SceneObject.ActiveSelf);
        m_rig.RunSeconds(0.6);
        Assert.False(gift.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_skin_gift_claimed_by_ad_is_unlocked_equipped_and_stays_on_the_menu_character()
    {
        GameManager.Data.m_randomGiftChanceCoin = 0f;
        GameManager.Data.m_randomGiftChanceSkin = 1f;
        UIRandomGift gift = m_rig.Open<UIRandomGift>(TemplateId);
        // Kept in a local because closing the window resets the static index to -1.
        int skin = UIRandomGift.GetSkinIndex();
        // Listening starts before the tap, since the list receives only events delivered after
        // registration.
        List<BaseEvent> unlocked = m_rig.Record(SkinUnlockedEvent.ID);

        m_rig.Tap(ClaimButton(gift));
        Assert.False(gift.m_closeButton!.Interactable);
        m_rig.FinishRewardedAd(gift.RewardedAdWatcher);

        SkinUnlockedEvent unlock = Assert.IsType<SkinUnlockedEvent>(Assert.Single(unlocked));
        Assert.Equal((skin, UIRandomGift.UnlockSource), (unlock.skinIndex, unlock.unlockSource));
        SaveData saved = m_rig.ReadSaveFile();
        Assert.Contains(skin, saved.m_unlockedSkinIndices);
        Assert.Equal(skin, saved.m_equippedSkinIndex);
        m_rig.RunSeconds(1.2);
        Assert.False(gift.SceneObject.ActiveSelf);
        Assert.Equal(-1, UIRandomGift.GetSkinIndex());
        // The static index is cleared by now, yet the preview stays on the skin, which has become
        // the equipped one.
        Assert.Equal(skin, GameManager.GetPreviewSkinIndex());
        // AppEvents gives "name placement", so the suffix filter drops events of other placements.
        // The comparison also checks the order: start, complete, end.
        Assert.Equal(
            ["rv_start random_gift", "rv_complete random_gift", "rv_end random_gift"],
            m_rig.AppEvents().Where(e => e.EndsWith(" random_gift", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_ad_closed_before_it_paid_still_closes_the_window_a_second_later_without_a_reward()
    {
        GameManager.Data.m_randomGiftChanceSkin = 0f;
        UIRandomGift gift = m_rig.Open<UIRandomGift>(TemplateId);
        long coinsBefore = m_rig.Save.GetCoins();

        m_rig.Tap(ClaimButton(gift));
        m_rig.CloseAdEarly();
        m_rig.RunSeconds(1.2);

        Assert.False(gift.SceneObject.ActiveSelf);
        Assert.Equal(coinsBefore, m_rig.Save.GetCoins());
        // A paid claim would have put the model into "Open"; "Hidden" shows that the box was not
        // opened.
        Assert.True(m_rig.Game.m_giftMeshAnimator!.IsInState("Hidden"));
    }
}
