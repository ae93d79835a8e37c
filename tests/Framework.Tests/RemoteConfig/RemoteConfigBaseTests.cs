/*
 * Checks how configuration components take over remote values, once from the analytics service and
 * once from the ad SDK. The constructor shortens the service delays, sets the ad variables and
 * counts the events that announce applied values. Analytics tests write the server file where they
 * need one, create the component, call Initialize and then run enough seconds for the values to
 * arrive.
 */
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Framework.Tests.Ads;
using TesselHelpers;

namespace Fletch.Framework.Tests.RemoteConfig;

public sealed class RemoteConfigBaseTests : IDisposable
{
    private readonly ServicesRig m_rig;
    private readonly AppliedCounter m_applied = new();

    public RemoteConfigBaseTests()
    {
        m_rig = new ServicesRig(settings =>
        {
            // Even added together, the two delays come to 0.6 seconds, well within the 2 seconds
            // that the tests run after Initialize.
            settings.Analytics.InitDelaySeconds = 0.1;
            settings.Analytics.RemoteConfigDelaySeconds = 0.5;
            settings.Ads.RemoteVariables["speed"] = "2.5";
            settings.Ads.RemoteVariables["lives"] = "4";
        });
        EventManager.AddListener(m_applied, Event_ABTestVariablesApplied.ID);
        new SceneObject("Pump").AddComponent<EventProcessor>();
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Has to be called before Initialize, so that the values are in place when the configuration
    /// is fetched.
    /// </summary>
    private void WriteServer(string json) => File.WriteAllText(Path.Combine(m_rig.Folder, "remote-config.json"), json);

    [Fact]
    public void Values_are_applied_once_when_the_configuration_is_ready_and_numbers_are_cached()
    {
        // Numbers arrive as text, and the spaces around -3 must not stop it from being parsed.
        WriteServer("""{ "lives": " -3 ", "speed": "1.75", "label": "blue" }""");
        var config = new SceneObject("Config").AddComponent<SampleAnalyticsConfig>();
        config.TM_debug_label = new SceneObject("Label").AddComponent<Text>();
        // Time alone must not apply anything, as analytics has not been initialised yet.
        m_rig.RunSeconds(0.3);
        Assert.Equal(0, config.ApplyCount);

        m_rig.Hub.Analytics.Initialize();
        m_rig.RunSeconds(2);

        Assert.Equal(1, config.ApplyCount);
        Assert.Equal(1, m_applied.Count);
        Assert.Equal(-3, config.Lives);
        Assert.Equal(1.75f, config.Speed);
        Assert.Equal("blue", config.Label);
        // Numbers are cached under "max" plus their key; the text value is not cached, as the
        // missing "maxlabel" shows.
        Assert.Equal(-3, Preferences.GetInt("maxlives"));
        Assert.Equal(1.75f, Preferences.GetFloat("maxspeed"));
        Assert.False(Preferences.HasKey("maxlabel"));
        Assert.Equal("\nfromServer :  lives : -3\nfromServer :  speed : 1.75\nfromServer :  label : blue", config.DebugLogString);
        Assert.Equal(config.DebugLogString, config.TM_debug_label.Value);
    }

    [Fact]
    public void Missing_keys_fall_back_to_the_cache_then_to_the_current_value_and_bad_text_gives_zero()
    {
        // Three cases in one: lives is absent and comes from the cache, speed is not a number and
        // becomes 0, and label is absent but reads as an empty server value that replaces
        // "unchanged".
        WriteServer("""{ "speed": "fast" }""");
        Preferences.SetInt("maxlives", 9);
        var config = new SceneObject("Config").AddComponent<SampleAnalyticsConfig>();
        config.Label = "unchanged";
        m_rig.Hub.Analytics.Initialize();
        m_rig.RunSeconds(2);

        Assert.Equal(9, config.Lives);
        Assert.Equal(0f, config.Speed);
        // The default of -1 tells a stored 0 from a missing entry, so the failed parse did reach
        // the cache.
        Assert.Equal(0f, Preferences.GetFloat("maxspeed", -1f));
        Assert.Equal(string.Empty, config.Label);
        Assert.Equal("\nfromCache :  lives : 9\nfromServer :  speed : 0\nfromServer :  label : <empty string>", config.DebugLogString);
    }

    [Fact]
    public void Without_a_ready_configuration_nothing_is_applied()
    {
        // Set before Initialize, so the configuration never becomes ready during the 5 seconds.
        m_rig.Hub.Faults.RemoteConfigNeverReady = true;
        var config = new SceneObject("Config").AddComponent<SampleAnalyticsConfig>();
        m_rig.Hub.Analytics.Initialize();
        m_rig.RunSeconds(5);

        Assert.Equal(0, config.ApplyCount);
        Assert.Equal(0, m_applied.Count);
        Assert.Equal(5, config.Lives);
    }

    [Fact]
    public void The_ad_sdk_variant_applies_its_remote_variables_when_the_ad_sdk_reports_initialisation()
    {
        var config = new SceneObject("Config").AddComponent<SampleAdSdkConfig>();
        var ads = new SceneObject("Ads").AddComponent<AdmaxManager>();
        m_rig.RunSeconds(0.1);
        Assert.Equal(0, config.ApplyCount);

        // Starts the ad SDK. Analytics stays uninitialised here, so 4 and 2.5 can come only from
        // the ad variables set in the constructor.
        ads.CreateOnStart([ServicesRig.RewardedUnit], [true]);
        m_rig.RunSeconds(1);

        Assert.Equal(1, config.ApplyCount);
        Assert.Equal(4, config.Lives);
        Assert.Equal(2.5f, config.Speed);
        Assert.Contains("get max sdk var. key: 'lives' value '4'", m_rig.LogLines);
        Assert.Equal(1, m_applied.Count);
    }

    private sealed class AppliedCounter : IEventListener
    {
        public int Count { get; private set; }

        public void OnEvent(BaseEvent baseEvent) => Count++;
    }
}
