namespace Fletch.Services.Settings;

/// <summary>
/// Everything the simulated services can be tuned with, read from content/services.json and overridable by the app.
/// Defaults never include keys or ids: those come from the settings file only.
/// </summary>
public sealed class ServiceSettings
{
    public const string DefaultPath = "content/services.json";

    /// <summary>Seed of the services' random source (load times, failure draws, creatives).</summary>
    public int Seed { get; set; } = 1;

    public AdSettings Ads { get; } = new();

    public AnalyticsSettings Analytics { get; } = new();

    public SocialSettings Social { get; } = new();

    public ReviewSettings Review { get; } = new();

    public NetworkSettings Network { get; } = new();

    public OverlaySettings Overlay { get; } = new();

    public WebSettings Web { get; } = new();
}
