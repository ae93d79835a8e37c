/*
 * Starts the game with a remote configuration file or with the network switched off, then compares
 * the live game data and the stored preferences with what was sent. Remote values arrive some time
 * after the start, so tests either wait for a known value to appear or run long enough to show
 * that none does. A value is stored under its remote name with "max" in front, for example
 * inter_timer as maxinter_timer.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Device;
using Fletch.Tools;
using TesselHelpers;

namespace Fletch.EndToEnd.Tests.Robustness;

/// <summary>Remote configuration that never comes or comes with bad values, and a device without internet.</summary>
public sealed class RemoteConfigAndNetworkFaultTests : IDisposable
{
    private readonly BootedGame m_game = new();

    public void Dispose() => m_game.Dispose();

    /// <summary>
    /// Reads through the running game, so it is usable only after Start.
    /// </summary>
    private PreferenceStore Prefs => m_game.Game.Runtime.Preferences;

    private string WriteRemoteConfig(string json)
    {
        string path = Path.Combine(m_game.DataDirectory, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void Remote_configuration_that_never_becomes_ready_leaves_the_data_asset_values_in_force()
    {
        // Both values differ from the asset's 30 and 1, so a value that slipped through would be
        // seen below.
        string remote = WriteRemoteConfig("""{ "inter_timer": "45", "ad_inter": "0" }""");
        m_game.Start(static hub => hub.Faults.RemoteConfigNeverReady = true, remoteConfig: remote);
        Assert.True(m_game.Game.RunToInteractive());
        m_game.RunSeconds(20);

        Assert.Equal(30, GameManager.Data.interstitial_timer);
        Assert.Equal(1, GameManager.Data.ad_inter);
        Assert.False(Prefs.HasKey("maxinter_timer"));
        Assert.NotNull(GameManager.Instance!.CurrentSceneTemplate);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void Values_that_do_not_parse_become_zero_and_an_out_of_range_bucket_is_pulled_into_range()
    {
        string remote = WriteRemoteConfig("""{ "inter_timer": "45", "ad_inter": "off", "hard_bucket": "7" }""");
        m_game.Start(remoteConfig: remote);
        Assert.True(m_game.Game.RunToInteractive());
        // The one well-formed value serves as the signal that the remote values have been applied;
        // checking the others earlier could read the asset's values.
        Assert.True(m_game.RunUntil(static () => GameManager.Data.interstitial_timer == 45, 20));

        Assert.Equal(0, GameManager.Data.ad_inter);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("maxad_inter", -1));
        // The preference keeps the raw 7; only the value in the game data is clamped, when a level
        // is looked up.
        Assert.Equal(7, Prefs.GetInt("maxhard_bucket", -1));

        // The level lookup clamps the bucket, so the next level still loads.
        GameManager.Instance!.LoadNextLevel();
        m_game.RunSeconds(1);
        // The highest valid bucket is the array length minus one, so 7 is pulled down to that
        // index.
        Assert.Equal(GameManager.Data.m_sceneTemplatesBuckets.Length - 1, GameManager.Data.difficulty_bucket);
        Assert.NotNull(GameManager.Instance.CurrentSceneTemplate);
        Assert.Empty(m_game.Exceptions);
    }

    [Fact]
    public void Offline_the_game_plays_without_ads_and_loads_them_once_the_connection_is_back()
    {
        m_game.Start(hub => hub.Faults.Offline = true);
        Assert.True(m_game.Game.RunToInteractive());
        m_game.RunSeconds(10);

        AdmaxManager admax = GameManager.AdmaxManager!;
        Assert.NotEqual(AdmaxState.AdLoaded, admax.GetStateForAd((int)GameAdIds.rewarded));
        Assert.False(PlatformServices.IsInternetReachable);

        // Levels load and play offline.
        GameManager.Instance!.LoadNextLevel();
        m_game.RunSeconds(2);
        Assert.NotNull(GameManager.Instance.CurrentSceneTemplate);

        // The fault is lifted while the game runs, and the unit must load within 15 s (900 frames)
        // without a restart or any call from the test.
        m_game.Hub.Faults.Offline = false;
        Assert.True(m_game.RunUntil(() => admax.GetStateForAd((int)GameAdIds.rewarded) == AdmaxState.AdLoaded, 15));
        Assert.Empty(m_game.Exceptions);
    }
}
