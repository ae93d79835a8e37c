/*
 * Boots the headless game with one ad fault or ad setting scripted through the configure callback
 * of Start, then advances simulated frames until the ad units, the current ad or the log show the
 * outcome. The fault has to be scripted before Start returns, and showing an ad comes only after
 * both units report loaded. Exceptions are caught by the engine and logged, so each test also
 * checks that the log holds none.
 */
using Assets.Scripts.Game;
using Fletch.Services.Ads;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>Ad faults on the booted game: failed loads and displays are retried, withheld rewards pay nothing.</summary>
public sealed class AdFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own game and
    /// data folder. Its Game is null until Start has run.
    /// </summary>
    private readonly BootedGame m_game = new();

    public void Dispose() => m_game.Dispose();

    private static AdmaxManager Admax => GameManager.AdmaxManager!;

    /// <summary>
    /// Both units are awaited because they load independently; showing an ad before its unit is
    /// loaded would test the load path instead of the display path.
    /// </summary>
    private bool BothUnitsLoaded() =>
        Admax.GetStateForAd((int)GameAdIds.rewarded) == AdmaxState.AdLoaded && Admax.GetStateForAd((int)GameAdIds.unrewarded) == AdmaxState.AdLoaded;

    [Theory]
    [InlineData(AdKind.Rewarded, "Failed to load rewarded ad.")]
    [InlineData(AdKind.Interstitial, "Failed to load interstitial ad.")]
    public void Failed_loads_are_retried_until_the_unit_loads(AdKind kind, string warning)
    {
        // Start sets the random load failure rate to 0 before this callback runs, so the three
        // scripted failures are the only ones and the exact count below holds. Three waits of 3 s
        // make about 9 s, well inside the 20 s limit.
        m_game.Start(hub => hub.Faults.FailAdLoads(kind, 3, AdErrorCode.NoFill));
        Assert.True(m_game.Game.RunToInteractive());

        // Three failures, each retried 3 s later, then a load.
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 20));
        Assert.Equal(3, m_game.Lines.Count(l => l.Line.Contains(warning, StringComparison.Ordinal)));
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_rewarded_ad_that_fails_to_display_is_shown_again_a_second_later()
    {
        m_game.Start(hub => hub.Faults.FailAdDisplays(AdKind.Rewarded, 2));
        Assert.True(m_game.Game.RunToInteractive());
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 10));

        Admax.ShowAd((int)GameAdIds.rewarded);
        // The attempts fall at about 0 s, 1 s and 2 s and the first two fail, so at 1.5 s (90
        // frames) no ad is up and the third attempt is still pending.
        m_game.RunSeconds(1.5);
        Assert.Null(m_game.Hub.Ads.CurrentAd);
        Assert.Equal(AdmaxState.AdShowPending, Admax.State);

        Assert.True(m_game.RunUntil(() => m_game.Hub.Ads.CurrentAd is { IsRewarded: true }, 5));
        Assert.Equal(2, m_game.Lines.Count(l => l.Line.Contains("Failed to display rewarded ad.", StringComparison.Ordinal)));
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void A_rewarded_ad_closed_without_its_reward_pays_nothing_and_the_next_one_pays()
    {
        m_game.Start(hub => hub.Faults.WithholdRewards(1));
        Assert.True(m_game.Game.RunToInteractive());
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 10));
        HUD hud = HeadlessGame.Hud!;
        hud.SetStartElementsActive(false);

        hud.OnClickedHint();
        // Waiting for CanClose matters because the next line requires Close to succeed.
        Assert.True(m_game.RunUntil(() => m_game.Hub.Ads.CurrentAd is { CanClose: true, IsRewardWithheld: true }, 10));
        Assert.True(m_game.Hub.Ads.CurrentAd!.Close());
        m_game.RunSeconds(0.5);
        Assert.False(hud.HasGotHint);
        Assert.False(hud.HintWatcher.WaitingOnAd);
        // A count of zero shows that the pause was released even though no reward came.
        Assert.Equal(0, GameManager.Instance!.PauseCount);

        // The watcher is free again: the next ad is watched to the end and pays.
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 10));
        hud.OnClickedHint();
        // Only one reward was scripted to be withheld, so this second ad can earn its reward.
        Assert.True(m_game.RunUntil(() => m_game.Hub.Ads.CurrentAd is { IsRewardEarned: true }, 10));
        m_game.Hub.Ads.CurrentAd!.Close();
        m_game.RunSeconds(0.5);
        Assert.True(hud.HasGotHint);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void An_interstitial_that_is_never_closed_holds_the_game_without_harm_until_it_is_closed()
    {
        // With 0 the simulated ad does not close by itself, so it is still up after 120 s (7200
        // frames) and goes only when the test closes it.
        m_game.Start(hub => hub.Settings.Ads.AutoCloseSeconds = 0);
        Assert.True(m_game.Game.RunToInteractive());
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 10));

        Admax.ShowAd((int)GameAdIds.unrewarded);
        Assert.True(m_game.RunUntil(() => m_game.Hub.Ads.CurrentAd is { IsRewarded: false }, 5));
        m_game.RunSeconds(120);
        Assert.NotNull(m_game.Hub.Ads.CurrentAd);
        Assert.Equal(AdmaxState.AdShowing, Admax.State);
        Assert.Empty(m_game.Exceptions);

        Assert.True(m_game.Hub.Ads.CurrentAd!.Close());
        m_game.RunSeconds(0.5);
        Assert.NotEqual(AdmaxState.AdShowing, Admax.State);
        Assert.Equal(0, GameManager.Instance!.PauseCount);
        Assert.True(m_game.RunUntil(BothUnitsLoaded, 10));
    }

    [Fact]
    public void Without_an_sdk_key_the_error_is_reported_and_no_level_is_loaded()
    {
        m_game.Start(hub => hub.Settings.Ads.SdkKey = string.Empty);
        // A fixed run of 900 frames is used here, since without a key no level loads and there is
        // no interactive state to wait for.
        m_game.RunSeconds(15);

        Assert.True(m_game.Logged("ADMAX SDK KEY NOT SET!"));
        Assert.Equal(AdmaxState.Uninitialized, Admax.State);
        Assert.Null(GameManager.Instance!.CurrentSceneTemplate);
        Assert.Null(GameManager.Instance.UIManager);
        Assert.Empty(m_game.Exceptions);
    }
}
