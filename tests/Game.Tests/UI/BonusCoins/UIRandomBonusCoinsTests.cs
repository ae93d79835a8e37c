/*
 * Opens the bonus coins window in a rig with a level manager and plays through its three outcomes:
 * ad watched, offer refused, and no network. The multiplier is held by the LevelManager, so each
 * test that checks it starts a level before opening the offer. The pause count shows whether the
 * window gave back the pause it took.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Game.Tests.UI.Rewards;
using Fletch.Services.Network;

namespace Fletch.Game.Tests.UI.BonusCoins;

/// <summary>The bonus coins offer from its shipped template over the real main scene with a level manager.</summary>
public sealed class UIRandomBonusCoinsTests : IDisposable
{
    private const string TemplateId = "templates/ui/Wnd_RandomBonusCoins";
    /// <summary>
    /// Not readonly, because the offline test replaces the rig; Dispose then releases whichever one
    /// is current.
    /// </summary>
    private RewardWindowsRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    private static LevelManager StartLevel(string name)
    {
        var level = new SceneObject(name);
        LevelManager manager = level.AddComponent<LevelManager>();
        // A new manager must become the current instance at once, since the offer is opened right
        // after this.
        Assert.Same(manager, LevelManager.Instance);
        return manager;
    }

    [Fact]
    public void The_ad_multiplies_the_coins_of_the_level_being_started_only()
    {
        LevelManager level = StartLevel("Level A");
        UIRandomBonusCoins offer = m_rig.Open<UIRandomBonusCoins>(TemplateId);
        Assert.Equal("x2", offer.m_textCoinMultiplier!.Value);
        Assert.Equal(1, m_rig.Game.PauseCount);

        m_rig.Tap(offer.m_buttonWatchAd!);
        m_rig.FinishRewardedAd(offer.RewardedAdWatcher);

        Assert.Equal(2, level.BonusCoinsMultiplier);
        // The multiplier is set as soon as the ad is finished, while the window takes a moment
        // longer to close and release the pause.
        m_rig.RunSeconds(1.3);
        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.Equal(0, m_rig.Game.PauseCount);
        Assert.Equal(1f, Time.TimeScale);
        // The filter keeps only this offer's events; their exact order, from click to end, is part
        // of the check.
        Assert.Equal(
            ["rv_click currency_bonus", "rv_start currency_bonus", "rv_complete currency_bonus", "rv_end currency_bonus"],
            m_rig.AppEvents().Where(e => e.EndsWith(" currency_bonus", StringComparison.Ordinal)));

        // Destroyed at once and not at the end of the frame, so Level B starts without the old
        // manager. A multiplier of 1 there proves that the bonus did not carry over.
        EngineObject.DestroyImmediate(level.SceneObject);
        Assert.Equal(1, StartLevel("Level B").BonusCoinsMultiplier);
    }

    [Fact]
    public void Refusing_gives_no_bonus_and_ends_the_pause()
    {
        LevelManager level = StartLevel("Level A");
        UIRandomBonusCoins offer = m_rig.Open<UIRandomBonusCoins>(TemplateId);

        m_rig.Tap(offer.m_buttonClose!);
        m_rig.Frames(30);

        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.Equal(1, level.BonusCoinsMultiplier);
        Assert.Equal(0, m_rig.Game.PauseCount);
    }

    [Fact]
    public void Offline_the_click_is_still_logged_but_no_ad_starts()
    {
        // The first rig has to be released before another is built with different settings. It
        // must not wait for ads, because none will load without a network.
        m_rig.Dispose();
        m_rig = new RewardWindowsRig(settings => settings.Network.Reachability = InternetReachability.NotReachable, waitForAds: false);
        m_rig.RunSeconds(2);
        UIRandomBonusCoins offer = m_rig.Open<UIRandomBonusCoins>(TemplateId);

        m_rig.Tap(offer.m_buttonWatchAd!);
        m_rig.Frames(30);

        // No ad is pending, yet the click has been logged, so logging cannot depend on an ad being
        // available.
        Assert.False(offer.RewardedAdWatcher.WaitingOnAd);
        Assert.Contains("rv_click currency_bonus", m_rig.AppEvents());
    }
}
