/*
 * Exercises the remote tunables from end to end: a test writes the server's JSON to the rig's
 * file, starts the game with the ABTest component, then compares GameManager.Data, the cache in
 * Preferences and the debug report. WriteServer has to come before the start, because
 * StartAndApply returns only once the values are applied. The cache entries read here are named
 * "max" plus the server key, and they outlive a Restart of the same rig.
 */
using Fletch.Engine;
using System.Text.Json;
using Assets.Scripts.Game;

namespace Fletch.Game.Tests.Core;

public sealed class ABTestTests : IDisposable
{
    /// <summary>
    /// Compared element by element with the debug report, so both the order and the exact spelling
    /// count. A key added to the table needs its place here and changes the 29 and the fixed line
    /// indices in the report test.
    /// </summary>
    private static readonly string[] s_keysInOrder =
    [
        "exp_group", "inter_timer", "min_lv_inter", "rv_int_delay", "ad_inter", "ad_banner", "ad_reward", "ad_rwrd_freq",
        "rw_am_cur", "rw_am_c_mul", "review_on", "review_freq", "blood_on", "hard_bucket", "ranGiftOn", "ranBCoinsOn",
        "ranChestOn", "ranSkinOn", "ranGiftMinLv", "ranGiftMaxLv", "ranGiftMinCo", "ranGiftMaxCo", "ranBCMinLv",
        "ranBCMaxLv", "randBCMul", "ranChesMinLv", "ranChesMaxLv", "ranSkinMinLv", "ranSkinMaxLv",
    ];

    private readonly GameRig m_rig = new(levelCount: 6);

    public void Dispose() => m_rig.Dispose();

    private void WriteServer(string json) => File.WriteAllText(m_rig.ServerFile, json);

    /// <summary>
    /// Steps the rig until ABTest reports VariablesApplied, then 0.1 s more before the caller
    /// asserts. It does not suit a run whose configuration never arrives, since it waits for that
    /// flag.
    /// </summary>
    private ABTest StartAndApply(GameManagerData? data = null)
    {
        m_rig.StartGame(data, withABTest: true);
        ABTest abTest = m_rig.MainObject.GetComponent<ABTest>()!;
        m_rig.RunUntil(() => abTest.VariablesApplied);
        m_rig.RunSeconds(0.1);
        return abTest;
    }

    [Fact]
    public void A_server_value_overrides_the_tunable_is_cached_and_wins_in_the_next_run_without_the_key()
    {
        WriteServer("""{ "inter_timer": "45", "exp_group": "b" }""");
        StartAndApply();
        Assert.Equal(45, GameManager.Data.interstitial_timer);
        Assert.Equal("b", GameManager.experiment_group);
        Assert.Equal(45, Preferences.GetInt("maxinter_timer"));

        // The empty object leaves inter_timer out, so the 45 asserted after the restart can only
        // come from maxinter_timer, stored by the first run.
        WriteServer("{}");
        m_rig.Restart();
        StartAndApply();
        Assert.Equal(45, GameManager.Data.interstitial_timer);

        // Keys never received keep the data asset's value.
        Assert.Equal(new GameManagerData().rv_inter_delay, GameManager.Data.rv_inter_delay);
    }

    [Fact]
    public void Text_that_is_no_number_turns_the_tunable_off_and_caches_zero()
    {
        // "off" does not parse and becomes 0, while " +1 " shows that surrounding spaces and a
        // plus sign still give 1.
        WriteServer("""{ "ad_inter": "off", "ad_banner": " +1 " }""");
        StartAndApply();

        Assert.Equal(0, GameManager.Data.ad_inter);
        // The default of -1 tells a stored 0 apart from a key that was never written.
        Assert.Equal(0, Preferences.GetInt("maxad_inter", -1));
        Assert.Equal(1, GameManager.Data.ad_banner);
    }

    [Fact]
    public void A_bucket_beyond_the_last_is_pulled_back_on_use_while_the_cache_keeps_the_server_value()
    {
        WriteServer("""{ "hard_bucket": "7" }""");
        GameManagerData data = m_rig.CreateData();
        string[] ids = m_rig.LevelIds();
        // Six levels in three buckets of two make 2 the last valid index, so the server's 7 lies
        // out of range.
        data.m_sceneTemplatesBuckets =
        [
            new SceneTemplatesBucket { m_sceneTemplates = ids[..2] },
            new SceneTemplatesBucket { m_sceneTemplates = ids[2..4] },
            new SceneTemplatesBucket { m_sceneTemplates = ids[4..] },
        ];
        StartAndApply(data);

        // The order of these asserts matters: the bucket is still 7 until GetSceneTemplates runs,
        // which writes the clamped 2 back into the data. Preferences keeps 7.
        Assert.Equal(7, GameManager.Data.difficulty_bucket);
        Assert.Equal(ids[4..], GameManager.Data.GetSceneTemplates());
        Assert.Equal(2, GameManager.Data.difficulty_bucket);
        Assert.Equal(7, Preferences.GetInt("maxhard_bucket"));
    }

    [Fact]
    public void Without_an_experiment_group_the_group_is_empty_and_its_event_carries_the_empty_value()
    {
        // The group is static and could carry over from an earlier run; seeding it proves that the
        // start clears it.
        GameManager.experiment_group = "stale";
        WriteServer("""{ "review_on": "0" }""");
        StartAndApply();
        // The event is looked for only after FacebookManager is fully initialised, with a little
        // extra time for it to reach the file.
        m_rig.RunUntil(() => GameManager.FacebookManager!.IsFullyInitialized);
        m_rig.RunSeconds(0.1);

        Assert.Equal(string.Empty, GameManager.experiment_group);
        Assert.Equal(0, GameManager.Data.review_prompt_enabled);
        // Each line of the file is a JSON document of its own. The parameters are compared as raw
        // text, so spacing and extra members would fail the match.
        Assert.Contains(File.ReadAllLines(m_rig.AppEventsFile), line =>
        {
            using JsonDocument document = JsonDocument.Parse(line);
            return document.RootElement.GetProperty("event").GetString() == "experiment_group"
                && document.RootElement.GetProperty("parameters").GetRawText() == """{"experiment_group":""}""";
        });
    }

    [Fact]
    public void The_debug_report_lists_every_key_once_in_table_order()
    {
        // Cached before the start and absent from the server's JSON, so blood_on must be reported
        // as fromCache.
        Preferences.SetInt("maxblood_on", 0);
        WriteServer("""{ "exp_group": "a", "ranSkinMaxLv": "9" }""");
        ABTest abTest = StartAndApply();

        // The report's first line is not a key line and is dropped. Splitting "fromServer :
        // exp_group : a" on " : " leaves the key, with a leading space to trim, at index 1.
        string[] lines = abTest.DebugLogString.Split('\n')[1..];
        Assert.Equal(29, lines.Length);
        Assert.Equal(s_keysInOrder, lines.Select(line => line.Split(" : ")[1].Trim()));
        Assert.Equal("fromServer :  exp_group : a", lines[0]);
        Assert.Equal("fromCache :  blood_on : 0", lines[12]);
        Assert.Equal("fromServer :  ranSkinMaxLv : 9", lines[28]);
        Assert.Equal(0, GameManager.Data.blood_enabled);
        Assert.Equal(9, GameManager.Data.m_randomSkinMaxLevelCount);
    }

    [Fact]
    public void Targets_drawn_before_the_values_arrive_keep_their_value_until_drawn_again()
    {
        // Equal minimum and maximum leave 9 as the only possible draw, which makes the random
        // target predictable.
        WriteServer("""{ "ranChesMinLv": "9", "ranChesMaxLv": "9" }""");
        StartAndApply();
        // Applying the new range does not redraw: the target is still the 4 drawn during the
        // start.
        Assert.Equal(4, GameManager.RandomChestsLevelTargetCount);

        GameManager.SetRandomChestsTargetLevelCount();
        Assert.Equal(9, GameManager.RandomChestsLevelTargetCount);
    }

    [Fact]
    public void When_the_configuration_never_arrives_nothing_is_applied()
    {
        WriteServer("""{ "inter_timer": "45" }""");
        m_rig.Restart(_ => { });
        // Set before StartGame, so the configuration is unavailable from the first frame.
        m_rig.Hub.Faults.RemoteConfigNeverReady = true;
        m_rig.StartGame(withABTest: true);
        // A fixed run replaces the wait for VariablesApplied, which would not be met here.
        m_rig.RunSeconds(10);

        Assert.False(m_rig.MainObject.GetComponent<ABTest>()!.VariablesApplied);
        Assert.Equal(new GameManagerData().interstitial_timer, GameManager.Data.interstitial_timer);
        Assert.False(Preferences.HasKey("maxinter_timer"));
    }
}
