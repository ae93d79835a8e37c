using Fletch.Engine.Diagnostics;
using Fletch.Services.Analytics;

namespace Fletch.Services.Tests.Analytics;

public sealed class AnalyticsSdkTests
{
    /// <summary>
    /// An event sent before initialisation is held in memory, counted by WaitingEventCount, and
    /// reaches the file only once the SDK is up. The lines are compared as whole text, so property
    /// order, number format and the leaving out of absent levels are part of the contract.
    /// </summary>
    [Fact]
    public void Progression_events_are_written_as_exact_json_lines_including_those_sent_before_initialisation()
    {
        using var rig = new ServiceTestRig(s => s.Analytics.InitDelaySeconds = 0.5);
        var sdk = rig.Hub.Analytics;
        sdk.Initialize();
        Assert.True(sdk.AddProgressionEvent(ProgressionStatus.Start, "world_0", "level_3"));
        Assert.Equal(1, sdk.WaitingEventCount);
        Assert.Empty(rig.ReadLines(sdk.EventsFilePath));

        rig.Advance(0.6);
        Assert.True(sdk.IsInitialized);
        // The rig lands exactly on the requested end, so the clock reads 0.6 + 1.15 = 1.75 here
        // and the time can be compared as exact text. The queued event still carries 0, the time
        // it was added rather than the time it was written.
        rig.Advance(1.15);
        sdk.AddProgressionEvent(ProgressionStatus.Complete, "world_0", "level_3");
        sdk.AddProgressionEvent(ProgressionStatus.Fail, "world_0", "level_4", "try_2");
        // One level is enough, and the Undefined status is written like the others rather than
        // refused.
        sdk.AddProgressionEvent(ProgressionStatus.Undefined, "world_0");

        Assert.Equal(Path.Combine(rig.DataFolder, "analytics.jsonl"), sdk.EventsFilePath);
        Assert.Equal(
            [
                """{"time":0,"category":"progression","status":"Start","progression01":"world_0","progression02":"level_3"}""",
                """{"time":1.75,"category":"progression","status":"Complete","progression01":"world_0","progression02":"level_3"}""",
                """{"time":1.75,"category":"progression","status":"Fail","progression01":"world_0","progression02":"level_4","progression03":"try_2"}""",
                """{"time":1.75,"category":"progression","status":"Undefined","progression01":"world_0"}""",
            ],
            rig.ReadLines(sdk.EventsFilePath));
    }

    /// <summary>
    /// The second case leaves a gap: a third level without a second. Levels have to be filled from
    /// the first onwards, and a refused event returns false and leaves no line behind.
    /// </summary>
    [Theory]
    [InlineData("", null, null)]
    [InlineData("world_0", null, "level_1")]
    public void Events_without_their_levels_are_refused(string first, string? second, string? third)
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Analytics.Initialize();
        rig.Advance(1);

        Assert.False(rig.Hub.Analytics.AddProgressionEvent(ProgressionStatus.Start, first, second, third));
        Assert.Empty(rig.ReadLines(rig.Hub.Analytics.EventsFilePath));
    }

    /// <summary>
    /// The configuration is due at 0.5 + 2 = 2.5 s. The test looks at 2.45 s and at 2.55 s, a few
    /// frames either side, so a fetch counted from the Initialize call, due at 2 s, would fail the
    /// first check.
    /// </summary>
    [Fact]
    public void Remote_configuration_becomes_ready_after_its_delay_and_answers_by_key()
    {
        using var rig = new ServiceTestRig(s =>
        {
            s.Analytics.InitDelaySeconds = 0.5;
            s.Analytics.RemoteConfigDelaySeconds = 2;
        });
        rig.WriteFile("remote-config.json", """{ "exp_group": "b", "inter_timer": 45, "ad_inter": "off", "blood_on": true, "gone": null }""");
        var sdk = rig.Hub.Analytics;
        var readyEvents = 0;
        // Subscribed before Initialize so the single notification cannot be missed; the counter
        // also shows that it is raised once, not on each later tick.
        sdk.RemoteConfigReady += () => readyEvents++;
        sdk.Initialize();

        rig.Advance(2.45);
        Assert.False(sdk.IsRemoteConfigReady);
        Assert.Equal("", sdk.GetRemoteConfigValue("exp_group"));

        rig.Advance(0.1);
        Assert.True(sdk.IsRemoteConfigReady);
        Assert.Equal(1, readyEvents);
        Assert.Equal("b", sdk.GetRemoteConfigValue("exp_group"));
        // Values come back as text whatever their JSON type: 45 becomes "45" and true becomes
        // "true". A JSON null counts as a missing key, so the caller's default is returned for
        // "gone".
        Assert.Equal("45", sdk.GetRemoteConfigValue("inter_timer"));
        Assert.Equal("off", sdk.GetRemoteConfigValue("ad_inter"));
        Assert.Equal("true", sdk.GetRemoteConfigValue("blood_on"));
        Assert.Equal("dflt", sdk.GetRemoteConfigValue("gone", "dflt"));
        Assert.Equal("", sdk.GetRemoteConfigValue("hard_bucket"));
    }

    /// <summary>
    /// The cases are a truncated object and valid JSON whose root is an array. Thirty seconds leave
    /// ample time for the fetch, so a configuration still unready means the failure was final for
    /// that span and not merely slow.
    /// </summary>
    [Theory]
    [InlineData("{ \"exp_group\": ")]
    [InlineData("[1, 2]")]
    public void Bad_remote_configuration_is_reported_with_its_path_and_never_becomes_ready(string json)
    {
        using var rig = new ServiceTestRig();
        rig.WriteFile("remote-config.json", json);
        rig.Hub.Analytics.Initialize();
        rig.Advance(30);

        Assert.False(rig.Hub.Analytics.IsRemoteConfigReady);
        Assert.True(rig.Hub.Log.Contains(LogLevel.Error, Path.Combine(rig.Folder, "remote-config.json")));
    }

    /// <summary>
    /// A file that is absent differs from one that is broken: it gives a warning instead of an
    /// error and the configuration still becomes ready, with lookups answered by the caller's
    /// default.
    /// </summary>
    [Fact]
    public void Missing_remote_configuration_file_means_an_empty_configuration()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Analytics.Initialize();
        rig.Advance(5);

        Assert.True(rig.Hub.Analytics.IsRemoteConfigReady);
        Assert.Equal("x", rig.Hub.Analytics.GetRemoteConfigValue("exp_group", "x"));
        Assert.True(rig.Hub.Log.Contains(LogLevel.Warning, "not found"));
    }

    /// <summary>
    /// The fault affects only the fetch. Initialisation still completes, so callers cannot take
    /// IsInitialized as a sign that remote values are available.
    /// </summary>
    [Fact]
    public void Scripted_silent_server_keeps_the_configuration_unready()
    {
        using var rig = new ServiceTestRig();
        rig.WriteFile("remote-config.json", """{ "exp_group": "b" }""");
        rig.Hub.Faults.RemoteConfigNeverReady = true;
        rig.Hub.Analytics.Initialize();
        rig.Advance(60);

        Assert.True(rig.Hub.Analytics.IsInitialized);
        Assert.False(rig.Hub.Analytics.IsRemoteConfigReady);
    }

    [Fact]
    public void Offline_fetch_retries_until_the_network_is_back()
    {
        using var rig = new ServiceTestRig(s =>
        {
            s.Analytics.InitDelaySeconds = 0;
            s.Analytics.RemoteConfigDelaySeconds = 1;
            s.Analytics.RemoteConfigRetrySeconds = 5;
        });
        rig.WriteFile("remote-config.json", """{ "exp_group": "b" }""");
        rig.Hub.Faults.Offline = true;
        rig.Hub.Analytics.Initialize();
        rig.Advance(20);
        Assert.False(rig.Hub.Analytics.IsRemoteConfigReady);

        rig.Hub.Faults.Offline = false;
        // A little over one 5 s retry interval, so a retry falls due inside this window wherever
        // the last failed attempt landed.
        rig.Advance(5.1);
        Assert.True(rig.Hub.Analytics.IsRemoteConfigReady);
    }

    [Fact]
    public void Stalled_initialisation_writes_nothing()
    {
        using var rig = new ServiceTestRig();
        rig.Hub.Faults.AnalyticsNeverInitializes = true;
        rig.Hub.Analytics.Initialize();
        // The event is accepted into the waiting queue, but the queue is flushed only by
        // initialisation, which this fault holds back, so the file stays without lines.
        rig.Hub.Analytics.AddProgressionEvent(ProgressionStatus.Start, "world_0", "level_0");
        rig.Advance(30);

        Assert.False(rig.Hub.Analytics.IsInitialized);
        Assert.False(rig.Hub.Analytics.IsRemoteConfigReady);
        Assert.Empty(rig.ReadLines(rig.Hub.Analytics.EventsFilePath));
    }
}
