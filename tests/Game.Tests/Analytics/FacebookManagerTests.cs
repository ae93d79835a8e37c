/*
 * Checks which app events and progression events FacebookManager records, with which parameters
 * and when. The tests work against the recorded output: the rig's analytics write one JSON object
 * per line, and AppEvents and ProgressionEvents turn those lines into short texts to compare.
 * TestContext and TestLevel stand behind the manager as the current level, so a test sets them
 * before it triggers an event. Events reach the manager by direct calls, by ProcessEventNow, or
 * through the queue, which needs frames to run before the result is asserted. Until the SDK is
 * initialised and Update has run, logged events wait in the manager.
 */
using System.Text.Json;
using Assets.Scripts.Game;
using Fletch.Engine;
using Fletch.Game.Tests.Core;
using TesselHelpers;

namespace Fletch.Game.Tests.Analytics;

public sealed class FacebookManagerTests : IDisposable
{
    private readonly GameRig m_rig = new();
    private readonly TestContext m_context = new();
    private readonly FacebookManager m_manager;

    public FacebookManagerTests()
    {
        // The queued-event tests rely on this object being in the scene before they run frames.
        new SceneObject("Pump").AddComponent<EventProcessor>();
        m_manager = new FacebookManager(m_context);
        m_manager.Init();
        m_rig.Hub.Analytics.Initialize();
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>The recorded app events (activation excluded) as "name {parameters as JSON}".</summary>
    private List<string> AppEvents()
    {
        // The file is missing until something is recorded, so a missing file counts as no events
        // rather than as an error.
        if (!File.Exists(m_rig.AppEventsFile))
        {
            return [];
        }

        var events = new List<string>();
        foreach (string line in File.ReadAllLines(m_rig.AppEventsFile))
        {
            using JsonDocument document = JsonDocument.Parse(line);
            string name = document.RootElement.GetProperty("event").GetString()!;
            // The activation event does not come from a test's own calls; leaving it out lets the
            // tests compare whole lists and use Single().
            if (name != "fb_mobile_activate_app")
            {
                events.Add($"{name} {document.RootElement.GetProperty("parameters").GetRawText()}");
            }
        }

        return events;
    }

    /// <summary>
    /// Gives each progression line as "status progression01 progression02", for example "Complete
    /// world_0 level_4", and an empty list when no file was written.
    /// </summary>
    private List<string> ProgressionEvents()
    {
        string path = m_rig.Hub.Analytics.EventsFilePath;
        return File.Exists(path)
            ? [.. File.ReadAllLines(path).Select(line =>
            {
                using JsonDocument document = JsonDocument.Parse(line);
                JsonElement root = document.RootElement;
                return $"{root.GetProperty("status").GetString()} {root.GetProperty("progression01").GetString()} {root.GetProperty("progression02").GetString()}";
            })]
            : [];
    }

    /// <summary>Runs frames until the social SDK completed its initialisation and one more frame sent the queue.</summary>
    private void RunUntilSent()
    {
        m_rig.RunUntil(() => m_manager.IsFullyInitialized);
        m_manager.Update();
    }

    [Fact]
    public void Events_logged_before_the_sdk_is_ready_are_sent_in_order_on_the_first_update_after_it()
    {
        m_manager.LogAppEvent("settings_clicked");
        m_manager.LogAppEventRewardedAdClicked(GameConstants.AdEventHint);
        m_manager.LogAppEvent("undo_clicked");
        Assert.Equal(3, m_manager.DelayedEventCount);

        // RunUntil advances the engine but does not call the manager's Update, so readiness alone
        // sends nothing and the queue is still full here.
        m_rig.RunUntil(() => m_manager.IsFullyInitialized);
        Assert.Empty(AppEvents());

        m_manager.Update();
        // The level is 0 because no test value was set in the context; the order must match the
        // order of the calls, with the ad event in the middle.
        Assert.Equal(
            ["settings_clicked {}", """rv_click {"placement_name":"hint","level":0}""", "undo_clicked {}"],
            AppEvents());
        Assert.Equal(0, m_manager.DelayedEventCount);

        // Once the queue has been flushed, an event is written at once, with no further Update.
        m_manager.LogAppEvent("skin_menu_clicked");
        Assert.Equal("skin_menu_clicked {}", AppEvents()[^1]);
    }

    [Fact]
    public void A_won_level_reports_coins_with_the_fixed_amount_and_the_ratio_as_text_with_two_decimals()
    {
        RunUntilSent();
        m_context.CurrentSceneTemplateIndex = 4;
        // The 50 is added on top of the 3 coins of the level and also counts in the ratio: 53 / 4
        // = 13.25, so the ratio is not capped at 1.
        m_context.Level = new TestLevel { FailCount = 2, TotalCoinsInLevel = 4, Coins = 3 + 50 };

        // QueueEvent only stores the event; the frames run next deliver it to the manager.
        Assert.True(EventManager.QueueEvent(new LevelFinishConditionDoneEvent()));
        m_rig.RunSeconds(0.05);

        Assert.Equal(
            """level_achieved {"level":4,"fails":2,"coins_percentage":"13.25","coins_collected":53,"coins_total":4}""",
            AppEvents().Single());
        Assert.Equal(["Complete world_0 level_4"], ProgressionEvents());
    }

    [Fact]
    public void A_level_without_coins_reports_a_ratio_of_one()
    {
        // With a total of 0 there is nothing to divide by, so the ratio is 1 while the raw counts
        // 50 and 0 are still handed out. Keys are 0 of 0 here and follow the same rule.
        m_context.Level = new TestLevel { Coins = 50, TotalCoinsInLevel = 0 };

        Assert.Equal(1f, m_manager.GetCoinPercentage(out int numCoins, out int maxCoins));
        Assert.Equal((50, 0), (numCoins, maxCoins));
        Assert.Equal(1f, m_manager.GetKeyPercentage(out _, out _));
    }

    /// <summary>
    /// The flag chooses the name once the count is positive: without a full undo it is a fail, with
    /// one it is a reset whose progression status is "Undefined". The rows with 0 and -1 expect
    /// nothing in either file.
    /// </summary>
    [Theory]
    [InlineData(0, false, null, null)]
    [InlineData(-1, true, null, null)]
    [InlineData(1, false, "level_fail", "Fail")]
    [InlineData(3, true, "level_reset", "Undefined")]
    public void Resets_report_only_when_the_fail_count_is_positive(int failCount, bool fullUndo, string? expectedEvent, string? expectedStatus)
    {
        RunUntilSent();
        m_context.CurrentSceneTemplateIndex = 2;
        m_context.Level = new TestLevel { FailCount = failCount, TotalCoinsInLevel = 4, Coins = 1, TotalKeysInLevel = 2, Keys = 1 };

        // The handler is called directly, so no frames are needed before the assertions.
        m_manager.OnResetLevel(new ResetLevelEvent(fullUndo));

        if (expectedEvent is null)
        {
            Assert.Empty(AppEvents());
            Assert.Empty(ProgressionEvents());
            return;
        }

        // The coin ratio 1 / 4 is written as text, but the key ratio 1 / 2 as a JSON number. The
        // key fields appear because this level has keys; the won level above has none, and its
        // event omits them.
        Assert.Equal(
            $$"""{{expectedEvent}} {"level":2,"fails":{{failCount}},"coins_percentage":"0.25","coins_collected":1,"coins_total":4,"keys_percentage":0.5,"keys_collected":1,"keys_total":2}""",
            AppEvents().Single());
        Assert.Equal([$"{expectedStatus} world_0 level_2"], ProgressionEvents());
    }

    [Fact]
    public void Level_starts_skin_unlocks_and_ad_moments_carry_their_parameters()
    {
        RunUntilSent();
        m_context.CurrentSceneTemplateIndex = 6;

        // The started level comes from the event (7), while the skin and ad events below take
        // theirs from the context (6).
        EventManager.ProcessEventNow(new LoadSceneEvent(7));
        Assert.True(EventManager.QueueEvent(new Assets.Scripts.Game.SkinUnlockedEvent(1, "random_skin")));
        m_rig.RunSeconds(0.05);
        m_manager.LogAppEventRewardedAdShown(GameConstants.AdEventSkipLevel);
        m_manager.LogAppEventRewardedAdClosed(GameConstants.AdEventSkipLevel);
        m_manager.LogAppEventRewardedAdReceivedReward(GameConstants.AdEventSkipLevel);

        Assert.Equal(
            [
                """level_start {"level":7}""",
                """skin_unlocked {"skin_index":1,"skin_name":"Knight","level":6,"unlock_source":"random_skin"}""",
                """rv_start {"placement_name":"skip","level":6}""",
                """rv_end {"placement_name":"skip","level":6}""",
                """rv_complete {"placement_name":"skip","level":6}""",
            ],
            AppEvents());
        Assert.Equal(["Start world_0 level_7"], ProgressionEvents());
    }

    private sealed class TestContext : IAppEventContext
    {
        public int CurrentSceneTemplateIndex { get; set; }

        public TestLevel? Level { get; set; }

        /// <summary>
        /// Null until a test assigns Level, which is how the manager sees that no level is loaded.
        /// </summary>
        public ILevelProgress? LevelProgress => Level;

        public string GetSkinName(int skinIndex) => skinIndex == 1 ? "Knight" : string.Empty;
    }

    private sealed class TestLevel : ILevelProgress
    {
        public int FailCount { get; set; }

        public int TotalCoinsInLevel { get; set; }

        public int TotalKeysInLevel { get; set; }

        public int Coins { get; set; }

        public int Keys { get; set; }

        /// <summary>
        /// Any currency other than Coin is answered with the key count, and withRatingCoins has no
        /// effect, so Coins must already include any extra the test wants.
        /// </summary>
        public int GetCollectedCurrency(int currencyType, bool withRatingCoins) =>
            currencyType == (int)CurrencyType.Coin ? Coins : Keys;
    }
}
