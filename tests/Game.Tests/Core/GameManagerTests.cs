/*
 * Runs a whole GameManager in the rig's simulated runtime and checks its start-up, pauses, quality
 * control, level progress, saving, ad time stamps and banner. The tests act as the rest of the
 * game would: they queue or directly process events, call LoadSceneTemplate, or notify the runtime
 * of a pause or quit. Queued events are handled in a later frame, so frames must run before a
 * result is checked, while ProcessEventNow takes effect during the call. A restart of the rig
 * begins a new session that still finds the save file, and GameManager keeps much of its state in
 * static members. The rig's levels form three top levels of two templates each: 0 and 1, 2 and 3,
 * 4 and 5.
 */
using Assets.Scripts.Game;
using Fletch.Engine;
using TesselHelpers;

namespace Fletch.Game.Tests.Core;

public sealed class GameManagerTests : IDisposable
{
    private readonly GameRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Stops the test at once if the event is not accepted; otherwise a later check would fail with
    /// no hint of the cause.
    /// </summary>
    private static void Queue(BaseEvent baseEvent) => Assert.True(EventManager.QueueEvent(baseEvent));

    [Fact]
    public void Start_up_initialises_in_order_and_loads_the_first_sub_level_of_the_saved_top_level_only_after_the_ad_sdk_reports()
    {
        // A first run leaves a record: top level 2, 120 coins, low quality.
        m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_topLevelIndex = 2;
        GameManager.SaveDataManager.Data.m_currencies[0] = 120;
        Assert.True(GameManager.SaveDataManager.Save());

        m_rig.Restart();
        // The engine is back at level 1 after the restart, so the 0 checked after StartGame must
        // have been applied from the save.
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        GameManager game = m_rig.StartGame();

        Assert.Same(game, GameManager.Instance);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Log.Enabled);
        // The display is created once, directly with the saved coins, and gets no further update
        // during the start.
        Assert.Equal(["Create:120"], m_rig.CurrencyDisplay.Calls);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.NotNull(GameManager.FacebookManager);
        Assert.True(game.UnrewardedAdWatcher.IsCreated);
        Assert.Equal(1, game.UnrewardedAdWatcher.AdId);
        // The manager lives in the persistent scene, apart from the level templates that are
        // destroyed and replaced.
        Assert.Same(GameManager.Instance!.SceneObject.Scene, m_rig.Runtime.Scenes.Persistent);

        // The ad SDK reports after one second: nothing exists before.
        m_rig.RunSeconds(0.9);
        Assert.Null(game.CurrentSceneTemplate);
        Assert.Null(m_rig.UI);

        // The UI and the first level both wait for the ad SDK's report, so neither may be touched
        // before this point.
        m_rig.RunUntil(() => game.CurrentSceneTemplate is not null);
        Assert.Equal(GameRig.RewardedUnit, game.m_admaxManager!.GetAdObject(0)!.UnitID);
        Assert.True(game.m_admaxManager.GetAdObject(0)!.IsRewarded);
        Assert.Equal(GameRig.InterstitialUnit, game.m_admaxManager.GetAdObject(1)!.UnitID);
        TestUIManager ui = m_rig.UI!;
        Assert.Equal(["none,0,2,1,0"], ui.InitCalls);
        Assert.Same(GameManager.SaveDataManager, ui.PrivacySaveData);
        Assert.Same(game.Transform, ui.Transform.Parent);
        // Top levels 0 and 1 use two templates each, so the saved top level 2 starts at template
        // 4.
        Assert.Equal(4, game.CurrentSceneTemplateIndex);
        Assert.Equal("Level4(Clone)", game.CurrentSceneTemplate!.Name);
        Assert.Same(game.CurrentSceneTemplate.Transform, GameManager.CurrentSceneTemplateTransform);
    }

    [Fact]
    public void Without_an_sdk_key_no_level_is_loaded_and_the_error_is_logged()
    {
        // Without a key the SDK never reports, and loading the level depends on that report; 10 s
        // is far longer than the usual one second.
        m_rig.Restart(settings => settings.Ads.SdkKey = string.Empty);
        GameManager game = m_rig.StartGame();
        m_rig.RunSeconds(10);

        Assert.Null(game.CurrentSceneTemplate);
        Assert.Null(m_rig.UI);
        Assert.Contains("ADMAX SDK KEY NOT SET!", m_rig.LogLines);
        Assert.Equal(AdmaxState.Uninitialized, game.m_admaxManager!.State);
    }

    [Fact]
    public void A_second_game_manager_destroys_itself()
    {
        GameManager first = m_rig.StartGame();
        var second = new SceneObject("Second");
        // The object stays inactive while the component is added, so that m_data is set before
        // activation starts the manager.
        second.SetActive(false);
        second.AddComponent<GameManager>().m_data = m_rig.CreateData();
        second.SetActive(true);

        Assert.True(second.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
    }

    [Fact]
    public void Pauses_are_counted_and_the_count_never_goes_below_zero()
    {
        GameManager game = m_rig.StartGame();

        game.AddPause();
        game.AddPause();
        game.RemovePause();
        // Two pauses and one removal leave a count of 1, so the time stays stopped until the last
        // holder lets go.
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(game.IsPaused());

        game.RemovePause();
        Assert.Equal(1f, Time.TimeScale);
        // This removal has no matching pause. If the count fell to -1, the AddPause below would
        // only bring it back to 0 and the game would run on.
        game.RemovePause();
        Assert.Equal(0, game.PauseCount);
        Assert.Equal(1f, Time.TimeScale);

        game.AddPause();
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 1f, 0)]
    [InlineData(true, 0f, 1)]
    public void Going_to_the_background_and_back_restores_only_the_own_pause(bool windowHoldsPause, float expectedTimeScale, int expectedCount)
    {
        GameManager game = m_rig.StartToFirstLevel();
        if (windowHoldsPause)
        {
            game.AddPause();
        }

        // Going to the background adds one pause and coming back removes one, so a pause held by a
        // window survives with a count of 1.
        m_rig.Runtime.NotifyPause(true);
        Assert.Equal(0f, Time.TimeScale);
        m_rig.Runtime.NotifyPause(false);

        Assert.Equal(expectedTimeScale, Time.TimeScale);
        Assert.Equal(expectedCount, game.PauseCount);
    }

    [Fact]
    public void Returning_from_the_background_reports_the_app_activation_again()
    {
        m_rig.StartToFirstLevel();
        // Activations are written during start-up too; the test waits for the end of it, so that
        // the count taken next is stable and the difference is exactly the return.
        m_rig.RunUntil(() => GameManager.FacebookManager!.IsFullyInitialized);
        int activations = File.ReadAllLines(m_rig.AppEventsFile).Count(line => line.Contains("fb_mobile_activate_app", StringComparison.Ordinal));

        m_rig.Runtime.NotifyPause(true);
        m_rig.Runtime.NotifyPause(false);

        int after = File.ReadAllLines(m_rig.AppEventsFile).Count(line => line.Contains("fb_mobile_activate_app", StringComparison.Ordinal));
        Assert.Equal(activations + 1, after);
    }

    /// <summary>
    /// The first row is slow from 1.0 to 1.5 s, before the measured span begins, and keeps quality
    /// 1; the second is slow from 3.0 to 3.5 s, inside the span, and drops to 0.
    /// </summary>
    [Theory]
    [InlineData(1.0, 1.5, 1)]
    [InlineData(3.0, 3.5, 0)]
    public void A_low_frame_rate_lowers_the_quality_only_between_two_and_five_seconds_after_a_level_start(double slowFrom, double slowTo, int expectedQuality)
    {
        GameManager game = m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_settings.graphicsQuality = 1;
        // The manager passes a changed setting on to the engine by itself; this confirms quality 1
        // as the starting point, without which a drop could not be seen.
        m_rig.RunSeconds(0.1);
        Assert.Equal(1, QualitySettings.GetQualityLevel());

        Queue(new LevelPostStartEvent());
        // This frame handles the queued event, so the start time read next matches the moment from
        // which the manager measures.
        m_rig.Runtime.RunFrames(1);
        double start = m_rig.Now;
        m_rig.RunUntil(() => m_rig.Now - start >= slowFrom);

        // Ten frames per second, below the minimum of 30.
        while (m_rig.Now - start < slowTo)
        {
            m_rig.Runtime.RunFrame(0.1);
            if (expectedQuality == 0 && GameManager.SaveDataManager.Data.m_settings.graphicsQuality == 0)
            {
                // The engine follows within the frame that decided.
                Assert.Equal(0, QualitySettings.GetQualityLevel());
            }
        }

        // Runs past the end of the five seconds, so that a late decision would also show up in the
        // checks below.
        m_rig.RunSeconds(6);
        Assert.Equal(expectedQuality, GameManager.SaveDataManager.Data.m_settings.graphicsQuality);
        Assert.Equal(expectedQuality, QualitySettings.GetQualityLevel());
        Assert.NotNull(game.CurrentSceneTemplate);
    }

    [Fact]
    public void Winning_a_sub_level_loads_the_next_one_after_the_delay_and_tries_an_interstitial()
    {
        GameManagerData data = m_rig.CreateData();
        // Lifts the review and level-count conditions, which could otherwise refuse the
        // interstitial expected below.
        data.review_prompt_enabled = 0;
        data.min_level_interstitial = 0;
        GameManager game = m_rig.StartToFirstLevel(data);
        m_rig.RunUntil(() => game.m_admaxManager!.State == AdmaxState.AdLoaded);
        Assert.Equal(0, game.CurrentSceneTemplateIndex);

        Queue(new LevelFinishConditionDoneEvent());
        m_rig.RunSeconds(0.4);
        // Template 0 is the first of two sub-levels. At 0.4 s nothing has happened yet; at 0.6 s
        // the next level is loaded and the ad requested in the same step.
        Assert.Equal(0, game.CurrentSceneTemplateIndex);
        Assert.Equal(-1, game.m_admaxManager!.RequestedAdId);

        m_rig.RunSeconds(0.2);
        Assert.Equal(1, game.CurrentSceneTemplateIndex);
        Assert.Equal("Level1(Clone)", game.CurrentSceneTemplate!.Name);
        Assert.True(game.UnrewardedAdWatcher.WaitingOnAd);
        m_rig.RunUntil(() => m_rig.Hub.Ads.CurrentAd is not null);
        // Only the last sub-level completes a top level, so the saved index has not moved.
        Assert.Equal(0, GameManager.SaveDataManager.Data.m_topLevelIndex);
    }

    [Fact]
    public void Winning_the_last_sub_level_advances_the_top_level_saves_three_seconds_later_and_waits_for_the_win_screen()
    {
        GameManager game = m_rig.StartToFirstLevel();
        // Template 1 is the last sub-level of top level 0, so winning it completes the top level.
        game.LoadSceneTemplate(1);
        // The counter is static, so it is compared with its value before the win.
        int giftCounter = GameManager.LevelsCompletedSinceLastRandomGift;
        string saveFile = GameManager.SaveDataManager.FilePath;
        Assert.False(File.Exists(saveFile));

        Queue(new LevelFinishConditionDoneEvent());
        m_rig.RunSeconds(0.1);
        // The progress changes in memory at once; only the writing of the file is delayed, to
        // between 2.9 and 3.2 s after the event.
        Assert.Equal(1, GameManager.SaveDataManager.Data.m_topLevelIndex);
        Assert.Equal(giftCounter + 1, GameManager.LevelsCompletedSinceLastRandomGift);
        Assert.Equal(1, GameManager.LevelsCompletedSinceLastRandomChests);
        Assert.Equal(1, GameManager.LevelsCompletedSinceLastRandomSkin);

        m_rig.RunSeconds(2.8);
        Assert.False(File.Exists(saveFile));
        m_rig.RunSeconds(0.3);
        Assert.True(File.Exists(saveFile));

        m_rig.RunSeconds(5);
        // Unlike a win in the middle of a top level, this one does not load the next level by
        // itself, however long the wait; the continue event starts the last delay of about one
        // second.
        Assert.Equal(1, game.CurrentSceneTemplateIndex);

        Queue(new WinScreenContinueEvent());
        m_rig.RunSeconds(0.9);
        Assert.Equal(1, game.CurrentSceneTemplateIndex);
        m_rig.RunSeconds(0.2);
        Assert.Equal(2, game.CurrentSceneTemplateIndex);
    }

    [Fact]
    public void Winning_the_last_sub_level_of_the_last_top_level_continues_at_top_level_zero()
    {
        GameManager game = m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_topLevelIndex = 2;
        // Template 5 is the last one of the last top level; the next index must return to 0, as
        // there is no template 6.
        game.LoadSceneTemplate(5);

        Queue(new LevelFinishConditionDoneEvent());
        m_rig.RunSeconds(0.1);

        Assert.Equal(0, GameManager.SaveDataManager.Data.m_topLevelIndex);
        Assert.Equal(0, game.GetNextSceneTemplateIndex());
    }

    [Theory]
    [InlineData(1, 1, 2)] // the saved top level won: on to the next
    [InlineData(2, 0, 2)] // a replay of an earlier top level keeps the saved one
    [InlineData(0, 1, 2)] // after starting over, a top level further on moves the save past it
    [InlineData(2, 2, 0)] // the last top level won from the save: start over
    [InlineData(1, 2, 1)] // the last top level replayed from further back keeps the save
    public void Winning_a_top_level_moves_the_save_only_past_levels_played(int saved, int won, int expected)
    {
        GameManager game = m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_topLevelIndex = saved;
        GameManager.SaveDataManager.Data.m_levelsCompletedCount = 3;
        // The last template of a top level is its start plus its count minus 1: for top level 1
        // this is 2 + 2 - 1 = 3.
        game.LoadSceneTemplate(GameManager.Data.GetRealLevelIndex(won) + GameManager.Data.GetSubLevelCount(won) - 1);
        int chests = GameManager.LevelsCompletedSinceLastRandomChests;

        Queue(new LevelFinishConditionDoneEvent());
        m_rig.RunSeconds(0.1);

        Assert.Equal(expected, GameManager.SaveDataManager.Data.m_topLevelIndex);
        // The finish event does not raise the number of completed levels; a change that counts
        // here as well would have to account for whoever else counts.
        Assert.Equal(3, GameManager.SaveDataManager.Data.m_levelsCompletedCount);
        // The chest counter goes up for every row, replays included, even where the saved top
        // level stays.
        Assert.Equal(chests + 1, GameManager.LevelsCompletedSinceLastRandomChests);
    }

    [Fact]
    public void Level_indices_out_of_range_load_template_zero_and_listeners_see_the_old_level_before_it_goes()
    {
        GameManager game = m_rig.StartToFirstLevel();
        game.LoadSceneTemplate(3);
        SceneObject old = game.CurrentSceneTemplate!;
        var seen = new List<string>();
        // The listener notes whether the old level is destroyed at the moment of the event;
        // checking afterwards would always find it gone.
        EventManager.AddListener(new ActionListener(e => seen.Add($"{((LoadSceneEvent)e).nextSceneIndex}:{old.IsDestroyed}")), LoadSceneEvent.ID);

        game.LoadSceneTemplate(m_rig.LevelCount);

        // The event carries the corrected index 0 and not the requested one, and is sent while the
        // old level still exists, so listeners can still read from it.
        Assert.Equal(["0:False"], seen);
        Assert.True(old.IsDestroyed);
        Assert.Equal(0, game.CurrentSceneTemplateIndex);
        Assert.Equal("Level0(Clone)", game.CurrentSceneTemplate!.Name);

        game.LoadSceneTemplate(-4);
        Assert.Equal(0, game.CurrentSceneTemplateIndex);
        // From the last template the next index is 0, and LoadNextLevel follows it.
        game.LoadSceneTemplate(m_rig.LevelCount - 1);
        Assert.Equal(0, game.GetNextSceneTemplateIndex());
        game.LoadNextLevel();
        Assert.Equal("Level0(Clone)", game.CurrentSceneTemplate!.Name);
    }

    [Fact]
    public void Coin_updates_reach_the_currency_display_and_key_updates_do_not()
    {
        m_rig.StartToFirstLevel();
        // Drops the call that created the display at start, so that only the updates remain in the
        // list.
        m_rig.CurrencyDisplay.Calls.Clear();

        Queue(new CurrencyUpdateEvent((int)CurrencyType.Coin, 150, 100, 0.5f));
        Queue(new CurrencyUpdateEvent((int)CurrencyType.Key, 3, 2, 0f));
        m_rig.RunSeconds(0.1);

        // The display gets the new total, the difference 150 - 100 = 50 and the last event value;
        // the key event adds no entry.
        Assert.Equal(["Added:150:50:0.5"], m_rig.CurrencyDisplay.Calls);
    }

    /// <summary>
    /// Id 7 belongs to no ad set up here and still counts as an interstitial: only id 0 is treated
    /// as rewarded.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void A_closed_ad_stamps_the_rewarded_close_for_id_zero_and_the_interstitial_close_otherwise(int adId, bool rewarded)
    {
        m_rig.StartToFirstLevel();
        EventManager.ProcessEventNow(new AdmaxClosedAdEvent(adId));
        float now = Time.RealtimeSinceStartup;

        // No frame runs between event and check, so the stamp equals the current time exactly, and
        // the other stamp must still be 0.
        Assert.Equal(rewarded ? now : 0f, GameManager.m_timeLastRewardedAdClosed);
        Assert.Equal(rewarded ? 0f : now, GameManager.m_timeLastInterstitialAdClosed);
    }

    [Fact]
    public void Shown_ads_and_level_starts_are_stamped()
    {
        m_rig.StartToFirstLevel();
        EventManager.ProcessEventNow(new AdmaxRewardedAdShownEvent(0));
        Assert.Equal(Time.RealtimeSinceStartup, GameManager.m_timeRewardedAdShown);
        // Before the first interstitial the elapsed time is the largest float, so a comparison
        // with a minimum wait passes; the rewarded ad shown above does not change this.
        Assert.Equal(float.MaxValue, GameManager.TimeSinceLastInterstitialShown);
        EventManager.ProcessEventNow(new AdmaxUnrewardedAdShownEvent(1));
        Assert.Equal(0f, GameManager.TimeSinceLastInterstitialShown);

        Queue(new LevelPostStartEvent());
        m_rig.Runtime.RunFrames(1);
        Assert.Equal(Time.RealtimeSinceStartup, GameManager.m_timeLastLevelStarted);
    }

    [Fact]
    public void Quitting_writes_the_save_file()
    {
        m_rig.StartToFirstLevel();
        GameManager.SaveDataManager.Data.m_currencies[0] = 77;

        // Nothing else here saves the changed coins, so finding 77 after the restart proves that
        // quitting wrote them.
        m_rig.Runtime.NotifyQuit();

        m_rig.Restart();
        m_rig.StartGame();
        Assert.Equal(77, GameManager.SaveDataManager.GetCoins());
    }

    [Fact]
    public void Random_reward_targets_are_drawn_from_the_data_ranges()
    {
        for (int seed = 0; seed < 20; seed++)
        {
            m_rig.Restart();
            // The targets are drawn while the game starts, so the seed must be set after the
            // restart and before StartGame.
            GameRandom.InitState(seed);
            m_rig.StartGame();
            Assert.InRange(GameManager.RandomGiftLevelTargetCount, 1, 2);
            Assert.InRange(GameManager.RandomSkinLevelTargetCount, 1, 2);
            Assert.Equal(4, GameManager.RandomChestsLevelTargetCount);
        }

        GameManager.Data.m_randomGiftMinLevelCount = 6;
        GameManager.Data.m_randomGiftMaxLevelCount = 7;
        GameManager.SetRandomGiftTargetLevelCount();
        // The range 6 to 7 is expected to give 6, as a draw that leaves out its upper bound does;
        // a maximum therefore has to be one above the highest wanted count.
        Assert.Equal(6, GameManager.RandomGiftLevelTargetCount);
    }

    [Fact]
    public void The_banner_is_requested_at_the_bottom_centre_once_the_privacy_flow_is_done()
    {
        // This UI template leaves the privacy step open, which holds back ad loading although the
        // UI itself appears.
        GameManager game = m_rig.StartGame(uiTemplateId: GameRig.UIPrivacyPendingTemplateId);
        m_rig.RunUntil(() => m_rig.UI is not null);
        TestUIManager ui = m_rig.UI!;
        m_rig.RunSeconds(2);
        // Two seconds are ten times the wait allowed below once the step is done, so a banner that
        // ignored the privacy step would have shown by now.
        Assert.False(game.m_admaxManager!.IsLoadingAdsAllowed);
        Assert.Empty(m_rig.Hub.Ads.Banners);

        ui.IsPrivacyPolicyDone = true;
        // Nothing is called to announce the change; the manager notices the flag by itself within
        // 0.2 s.
        m_rig.RunSeconds(0.2);
        Assert.True(game.m_admaxManager.IsLoadingAdsAllowed);
        var banner = Assert.Single(m_rig.Hub.Ads.Banners);
        Assert.Equal(GameRig.BannerUnit, banner.AdUnitId);
        Assert.Equal(Fletch.Services.Ads.BannerPosition.BottomCenter, banner.Position);
    }

    /// <summary>
    /// Lets a test subscribe to the event manager with a lambda instead of a listener class of its
    /// own.
    /// </summary>
    private sealed class ActionListener(Action<BaseEvent> onEvent) : IEventListener
    {
        public void OnEvent(BaseEvent baseEvent) => onEvent(baseEvent);
    }
}
