namespace Fletch.Services.Settings;

/// <summary>Settings of the simulated analytics SDK and its remote configuration "server".</summary>
public sealed class AnalyticsSettings
{
    public const string DefaultRemoteConfigPath = "content/remote-config.json";

    public double InitDelaySeconds { get; set; } = 0.5;

    /// <summary>The JSON file that plays the remote configuration server; relative paths start at the base directory.</summary>
    public string RemoteConfigPath { get; set; } = DefaultRemoteConfigPath;

    /// <summary>Time from the end of initialisation until the remote configuration arrives.</summary>
    public double RemoteConfigDelaySeconds { get; set; } = 2.0;

    /// <summary>While offline, the fetch of the remote configuration is tried again after this time.</summary>
    public double RemoteConfigRetrySeconds { get; set; } = 5.0;
}
