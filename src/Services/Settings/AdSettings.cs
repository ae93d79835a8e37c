using Fletch.Services.Ads;

namespace Fletch.Services.Settings;

/// <summary>Settings of the simulated ad mediation SDK. Keys and unit ids are empty unless the settings file gives them.</summary>
public sealed class AdSettings
{
    /// <summary>The app's SDK key, 16 lowercase hex digits; never written to a log in clear.</summary>
    public string SdkKey { get; set; } = "";

    public string RewardedAdUnitId { get; set; } = "";

    public string InterstitialAdUnitId { get; set; } = "";

    public string BannerAdUnitId { get; set; } = "";

    /// <summary>Time from the initialisation request to the initialisation report.</summary>
    public double InitDelaySeconds { get; set; } = 1.0;

    /// <summary>Base time a load takes; a seeded random share of <see cref="LoadDelayJitterSeconds"/> is added.</summary>
    public double LoadDelaySeconds { get; set; } = 1.0;

    public double LoadDelayJitterSeconds { get; set; } = 0.5;

    /// <summary>Time from a show request to the displayed (or failed-to-display) callback.</summary>
    public double ShowDelaySeconds { get; set; } = 0.3;

    /// <summary>Share of loads that fail with "no fill", drawn from the seeded random source.</summary>
    public double LoadFailureRate { get; set; }

    /// <summary>Share of shows that fail to display, drawn from the seeded random source.</summary>
    public double DisplayFailureRate { get; set; }

    /// <summary>How long a rewarded ad must be watched before the reward is paid.</summary>
    public double RewardedWatchSeconds { get; set; } = 5.0;

    /// <summary>How long an interstitial plays before its close button appears.</summary>
    public double InterstitialCloseDelaySeconds { get; set; } = 3.0;

    /// <summary>When above 0, a full-screen ad closes itself this long after its watch time ended (headless runs).</summary>
    public double AutoCloseSeconds { get; set; }

    public string RewardLabel { get; set; } = "reward";

    public long RewardAmount { get; set; } = 1;

    /// <summary>Whether the consent dialog applies to this user (a consent region).</summary>
    public bool ConsentDialogApplies { get; set; } = true;

    /// <summary>The ad SDK's remote variables, answered by key once the SDK is initialised.</summary>
    public Dictionary<string, string> RemoteVariables { get; } = new(StringComparer.Ordinal);

    /// <summary>The ads the simulated networks serve, picked at random per load; a plain ad when empty.</summary>
    public List<AdCreative> Creatives { get; } = [];
}
