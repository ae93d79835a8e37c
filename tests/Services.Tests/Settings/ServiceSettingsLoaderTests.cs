/*
 * Checks how service settings are read from JSON files and from command-style overrides. Loading
 * does not throw on bad input: each fault becomes a problem text naming the file and the setting,
 * that setting keeps its default, and the rest still applies. Load reads a file, Parse takes the
 * text along with a name for messages, and ApplyOverrides changes an existing settings object. Two
 * tests read the files shipped in the repository, so editing those files can break them.
 */
using Fletch.Services.Ads;
using Fletch.Services.Network;
using Fletch.Services.Review;
using Fletch.Services.Settings;

namespace Fletch.Services.Tests.Settings;

public sealed class ServiceSettingsLoaderTests
{
    [Fact]
    public void Shipped_settings_load_without_problems_and_carry_valid_ids()
    {
        var result = ServiceSettingsLoader.Load(Path.Combine(RepositoryFolders.Root, ServiceSettings.DefaultPath));

        Assert.Empty(result.Problems);
        var ads = result.Settings.Ads;
        Assert.All(new[] { ads.SdkKey, ads.RewardedAdUnitId, ads.InterstitialAdUnitId, ads.BannerAdUnitId }, id => Assert.True(AdIdentifier.IsValid(id), id));
        // Four distinct entries mean that no identifier was pasted into two places.
        Assert.Equal(4, new HashSet<string> { ads.SdkKey, ads.RewardedAdUnitId, ads.InterstitialAdUnitId, ads.BannerAdUnitId }.Count);
        Assert.True(ads.ConsentDialogApplies);
        Assert.NotEmpty(ads.Creatives);
        Assert.Equal(AnalyticsSettings.DefaultRemoteConfigPath, result.Settings.Analytics.RemoteConfigPath);
        Assert.Equal("Enjoying Fletch?", result.Settings.Overlay.ReviewTitle);
    }

    /// <summary>
    /// Guards the shipped remote configuration. The exact count of 29 has to be changed together
    /// with the file whenever a key is added or removed.
    /// </summary>
    [Fact]
    public void Shipped_remote_configuration_is_a_flat_object_of_texts()
    {
        var path = Path.Combine(RepositoryFolders.Root, AnalyticsSettings.DefaultRemoteConfigPath);
        var values = new Dictionary<string, string>();
        Assert.True(Fletch.Services.Analytics.RemoteConfigurationFile.TryParse(File.ReadAllText(path), values, out var error), error);
        Assert.Equal(29, values.Count);
        Assert.Equal("control", values["exp_group"]);
    }

    /// <summary>
    /// Covers the lenient side of the reader: comments and trailing commas are accepted, enum names
    /// match in any letter case, and the number 45 among the remote variables is stored as text.
    /// </summary>
    [Fact]
    public void Values_are_read_with_defaults_for_what_is_missing()
    {
        var result = ServiceSettingsLoader.Parse(
            """
            {
              // comments and trailing commas are fine
              "seed": 42,
              "ads": {
                "sdkKey": "00112233445566ff",
                "loadFailureRate": 0.25,
                "consentDialogApplies": false,
                "remoteVariables": { "inter_timer": 45, "exp": "x" },
                "creatives": [ { "title": "Game", "color": "#112233" } ],
              },
              "review": { "requestError": "storenotfound" },
              "network": { "reachability": "NotReachable" },
            }
            """,
            "test.json");

        Assert.Empty(result.Problems);
        var settings = result.Settings;
        Assert.Equal(42, settings.Seed);
        Assert.Equal("00112233445566ff", settings.Ads.SdkKey);
        Assert.Equal(0.25, settings.Ads.LoadFailureRate);
        Assert.False(settings.Ads.ConsentDialogApplies);
        Assert.Equal("45", settings.Ads.RemoteVariables["inter_timer"]);
        Assert.Equal(new AdCreative("Game", "#112233"), Assert.Single(settings.Ads.Creatives));
        Assert.Equal(ReviewErrorCode.StoreNotFound, settings.Review.RequestError);
        Assert.Equal(InternetReachability.NotReachable, settings.Network.Reachability);
        // Compared with a fresh AdSettings instead of a literal, so changing the default does not
        // break the test.
        Assert.Equal(new AdSettings().LoadDelaySeconds, settings.Ads.LoadDelaySeconds);
        Assert.Equal("", settings.Ads.RewardedAdUnitId);
    }

    /// <summary>
    /// A file that cannot be read as one JSON object gives a single problem, starting with its
    /// path, and the settings fall back to defaults as a whole.
    /// </summary>
    [Theory]
    [InlineData("{ \"ads\": { ")]
    [InlineData("[]")]
    [InlineData("")]
    public void Malformed_file_is_reported_with_its_path_and_defaults_apply(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), $"fletch-services-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        try
        {
            var result = ServiceSettingsLoader.Load(path);
            var problem = Assert.Single(result.Problems);
            Assert.StartsWith(path + ":", problem, StringComparison.Ordinal);
            Assert.Contains("defaults apply", problem, StringComparison.Ordinal);
            Assert.Equal(new AdSettings().InitDelaySeconds, result.Settings.Ads.InitDelaySeconds);
            Assert.Equal("", result.Settings.Ads.SdkKey);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// A missing file does not throw either; its path appears in the single problem.
    /// </summary>
    [Fact]
    public void Missing_file_is_reported_and_defaults_apply()
    {
        var result = ServiceSettingsLoader.Load("/nonexistent/services.json");
        Assert.Contains("/nonexistent/services.json", Assert.Single(result.Problems), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each case spoils one member and names the path that must be reported. Identifiers in
    /// capitals or of five digits are refused, while 16 lowercase hex digits pass in the test
    /// above. Rates above 1 and negative delays or amounts are out of range. An enum given as the
    /// text "7" is refused although it is a number, list entries are reported with their index, and
    /// a text with an unknown placeholder such as {x} is turned down.
    /// </summary>
    [Theory]
    [InlineData("\"ads\": { \"rewardedAdUnitId\": \"ABCDEF0123456789\" }", "ads.rewardedAdUnitId")]
    [InlineData("\"ads\": { \"bannerAdUnitId\": \"12345\" }", "ads.bannerAdUnitId")]
    [InlineData("\"ads\": { \"loadFailureRate\": 1.5 }", "ads.loadFailureRate")]
    [InlineData("\"ads\": { \"showDelaySeconds\": -1 }", "ads.showDelaySeconds")]
    [InlineData("\"ads\": { \"initDelaySeconds\": \"soon\" }", "ads.initDelaySeconds")]
    [InlineData("\"ads\": { \"consentDialogApplies\": \"yes\" }", "ads.consentDialogApplies")]
    [InlineData("\"ads\": { \"rewardAmount\": -5 }", "ads.rewardAmount")]
    [InlineData("\"review\": { \"launchError\": \"7\" }", "review.launchError")]
    [InlineData("\"network\": { \"reachability\": \"Sometimes\" }", "network.reachability")]
    [InlineData("\"ads\": { \"creatives\": [ { \"title\": 1 } ] }", "ads.creatives[0]")]
    [InlineData("\"ads\": { \"nonsense\": 1 }", "ads.nonsense")]
    [InlineData("\"seed\": [1]", "seed")]
    [InlineData("\"overlay\": { \"rewardCountdown\": \"Reward in {x} s\" }", "overlay.rewardCountdown")]
    public void Bad_values_are_reported_and_keep_their_default_while_the_rest_applies(string member, string path)
    {
        // The valid social delay stands after the bad member, so reading 0.125 back shows that
        // parsing went on past the problem.
        var result = ServiceSettingsLoader.Parse($"{{ {member}, \"social\": {{ \"initDelaySeconds\": 0.125 }} }}", "services.json");

        var problem = Assert.Single(result.Problems);
        Assert.StartsWith($"services.json: '{path}'", problem, StringComparison.Ordinal);
        // The same five settings are checked for each case, whichever member was bad, so a refused
        // value must not leak into its setting.
        var defaults = new ServiceSettings();
        Assert.Equal(defaults.Ads.RewardedAdUnitId, result.Settings.Ads.RewardedAdUnitId);
        Assert.Equal(defaults.Ads.LoadFailureRate, result.Settings.Ads.LoadFailureRate);
        Assert.Equal(defaults.Ads.ConsentDialogApplies, result.Settings.Ads.ConsentDialogApplies);
        Assert.Equal(defaults.Network.Reachability, result.Settings.Network.Reachability);
        Assert.Equal(defaults.Overlay.RewardCountdown, result.Settings.Overlay.RewardCountdown);
        Assert.Equal(0.125, result.Settings.Social.InitDelaySeconds);
    }

    /// <summary>
    /// Problem texts may end up in logs, so a refused SDK key is reported by its path only, without
    /// the value that was given.
    /// </summary>
    [Fact]
    public void A_malformed_sdk_key_is_reported_without_its_value()
    {
        var result = ServiceSettingsLoader.Parse("""{ "ads": { "sdkKey": "SECRET-KEY-VALUE" } }""", "services.json");
        var problem = Assert.Single(result.Problems);
        Assert.Contains("ads.sdkKey", problem, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", problem, StringComparison.Ordinal);
        Assert.Equal("", result.Settings.Ads.SdkKey);
    }

    [Fact]
    public void Overrides_set_values_by_path_and_refuse_bad_ones()
    {
        var settings = new ServiceSettings();
        // Each override is a path, an equals sign and a value. Section names match in any letter
        // case, and a further segment below ads.remoteVariables names an entry in that dictionary.
        // Valid entries apply even though others in the same list are refused.
        var problems = ServiceSettingsLoader.ApplyOverrides(settings,
        [
            "network.reachability=NotReachable",
            "ANALYTICS.remoteConfigPath=/tmp/other.json",
            "ads.remoteVariables.inter_timer=45",
            "ads.displayFailureRate=2",
            "ads.unknown=1",
            "no-equals-sign",
        ]);

        Assert.Equal(InternetReachability.NotReachable, settings.Network.Reachability);
        Assert.Equal("/tmp/other.json", settings.Analytics.RemoteConfigPath);
        Assert.Equal("45", settings.Ads.RemoteVariables["inter_timer"]);
        // A rate of 2 is out of range, so the value from before the call stays in place.
        Assert.Equal(0, settings.Ads.DisplayFailureRate);
        Assert.Equal(3, problems.Count);
        // Problems come in the order of the overrides given. An entry without an equals sign has
        // no path to name, so its own text is quoted.
        Assert.Contains("ads.displayFailureRate", problems[0], StringComparison.Ordinal);
        Assert.Contains("ads.unknown", problems[1], StringComparison.Ordinal);
        Assert.Contains("no-equals-sign", problems[2], StringComparison.Ordinal);
    }
}
