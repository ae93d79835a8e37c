/*
 * Tests the window that offers one particular skin: declined, claimed by ad, claimed with ads off,
 * and claimed with an ad closed early. Offer opens the window and then passes it a locked skin
 * through Create, and the tests go on from there by tapping its buttons. Rewards are checked both
 * in the live save data and in the file on disk. Settings such as ad_reward are changed before
 * Offer is called.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;
using Fletch.Game.Tests.UI.Rewards;
using TesselHelpers;
using SkinUnlockedEvent = Assets.Scripts.Game.SkinUnlockedEvent;

namespace Fletch.Game.Tests.UI.RandomSkinReward;

/// <summary>The random skin reward from its shipped template over the real main scene.</summary>
public sealed class UIRandomSkinRewardTests : IDisposable
{
    private const string TemplateId = "templates/ui/Wnd_RandomSkinReward";
    private readonly RewardWindowsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Takes the last locked skin, so at least one must be locked or the index from the end throws.
    /// Create follows Open because the template alone names no skin; the two frames let the window
    /// take it up before it is inspected.
    /// </summary>
    private (UIRandomSkinReward Window, int Skin) Offer()
    {
        int skin = m_rig.Save.GetLockedSkinIndices(0)[^1];
        UIRandomSkinReward window = m_rig.Open<UIRandomSkinReward>(TemplateId);
        window.Create(skin);
        m_rig.Frames(2);
        return (window, skin);
    }

    private static Button ClaimButton(UIRandomSkinReward window) =>
        window.SceneObject.Transform.Find("Panel/Claim")!.SceneObject.GetComponent<Button>()!;

    [Fact]
    public void The_offer_shows_the_skin_in_the_window_the_preview_and_the_menu_character()
    {
        (UIRandomSkinReward window, int skin) = Offer();

        Assert.Equal(SkinSystem.Instance!.GetSkinData(skin)!.m_name, window.m_textSkinName!.Value);
        Assert.Equal(skin, UIRandomSkinReward.GetSkinIndex());
        Assert.Equal(skin, GameManager.GetPreviewSkinIndex());
        // The skin is shown by a separate preview object with its own camera, which renders to a
        // texture; both have to follow the offer.
        Assert.Equal(skin, SkinSystem.Instance.m_skinPreviewObject!.CurrentSkinIndex);
        Assert.True(SkinSystem.Instance.m_skinPreviewCamera!.Camera!.Enabled);
        Assert.NotNull(SkinSystem.Instance.m_skinPreviewCamera.Camera.TargetTexture);
        Assert.True(window.m_closeButton!.Interactable);

        m_rig.Tap(window.m_closeButton);
        m_rig.Frames(30);

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(-1, UIRandomSkinReward.GetSkinIndex());
        // Declining puts the menu character back on the equipped skin and leaves the offered one
        // locked.
        Assert.Equal(m_rig.Save.GetEquippedSkin(), GameManager.GetPreviewSkinIndex());
        Assert.False(m_rig.Save.HasUnlockedSkin(skin));
        Assert.False(SkinSystem.Instance.m_skinPreviewCamera.Camera.Enabled);
    }

    [Fact]
    public void The_rewarded_ad_unlocks_and_equips_the_skin_and_the_window_closes_a_second_after_the_ad()
    {
        (UIRandomSkinReward window, int skin) = Offer();
        // Registered before the claim, so that the unlock event can't be missed.
        List<BaseEvent> unlocked = m_rig.Record(SkinUnlockedEvent.ID);

        m_rig.Tap(ClaimButton(window));
        // While the ad is pending the player can't close the window, which would drop the offer
        // before the reward arrives.
        Assert.False(window.m_closeButton!.Interactable);
        m_rig.FinishRewardedAd(window.RewardedAdWatcher);

        SkinUnlockedEvent unlock = Assert.IsType<SkinUnlockedEvent>(Assert.Single(unlocked));
        Assert.Equal((skin, UIRandomSkinReward.UnlockSource), (unlock.skinIndex, unlock.unlockSource));
        SaveData saved = m_rig.ReadSaveFile();
        Assert.Contains(skin, saved.m_unlockedSkinIndices);
        Assert.Equal(skin, saved.m_equippedSkinIndex);
        // The reward is granted as soon as the ad has closed, while the window stays up in its
        // "Claimed" state; the next wait outlasts its delay of about a second.
        Assert.True(window.GetComponent<Animator>()!.IsInState("Claimed"));
        Assert.True(window.SceneObject.ActiveSelf);
        m_rig.RunSeconds(1.3);
        Assert.False(window.SceneObject.ActiveSelf);
        Assert.Equal(
            ["rv_start random_skin", "rv_complete random_skin", "rv_end random_skin"],
            m_rig.AppEvents().Where(e => e.EndsWith(" random_skin", StringComparison.Ordinal)));
    }

    [Fact]
    public void With_rewarded_ads_off_the_skin_is_granted_on_the_tap_and_the_window_closes_a_second_later()
    {
        // Comes before Offer, so that the window is opened with rewarded ads already off.
        GameManager.Data.ad_reward = 0;
        (UIRandomSkinReward window, int skin) = Offer();

        m_rig.Tap(ClaimButton(window));

        Assert.True(m_rig.Save.HasUnlockedSkin(skin));
        Assert.Equal(skin, m_rig.ReadSaveFile().m_equippedSkinIndex);
        Assert.Null(m_rig.Hub.Ads.CurrentAd);
        // Brackets the close: still open after 0.8 s, gone after 0.8 + 0.5 = 1.3 s.
        m_rig.RunSeconds(0.8);
        Assert.True(window.SceneObject.ActiveSelf);
        m_rig.RunSeconds(0.5);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_ad_closed_without_reward_leaves_the_skin_locked()
    {
        (UIRandomSkinReward window, int skin) = Offer();

        m_rig.Tap(ClaimButton(window));
        m_rig.CloseAdEarly();
        // The window closes after the same delay as with a reward, so only the save data tells the
        // two outcomes apart.
        m_rig.RunSeconds(1.3);

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.False(m_rig.Save.HasUnlockedSkin(skin));
    }
}
