using Fletch.Engine;

namespace Fletch.Services.Ads;

/// <summary>
/// A banner the SDK created: the model the banner strip draws from. It loads its ad once after creation (retrying
/// while that fails) and is drawn while visible; before the ad has loaded the strip shows only its background.
/// </summary>
public sealed class BannerAd
{
    /// <summary>Standard banner size in device-independent points.</summary>
    public const float WidthPoints = 320f;

    public const float HeightPoints = 50f;

    internal BannerAd(string adUnitId, BannerPosition position)
    {
        AdUnitId = adUnitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public BannerPosition Position { get; internal set; }

    /// <summary>Colour of the strip around and behind the ad; transparent until the app sets one.</summary>
    public Color BackgroundColor { get; internal set; } = Color.Clear;

    public bool IsVisible { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public bool IsLoading { get; internal set; }

    public AdCreative? Creative { get; internal set; }

    public int LoadAttempts { get; internal set; }

    public int LoadFailures { get; internal set; }

    public int Impressions { get; internal set; }

    /// <summary>Presses the player made on the loaded ad.</summary>
    public int Clicks { get; internal set; }

    public AdErrorCode? LastError { get; internal set; }

    internal bool IsDestroyed { get; set; }

    public AdUnitStatus Status =>
        IsLoaded && IsVisible ? AdUnitStatus.Showing
        : IsLoaded ? AdUnitStatus.Ready
        : IsLoading ? AdUnitStatus.Loading
        : AdUnitStatus.NotLoaded;

    internal AdUnitReport ToReport() =>
        new(AdUnitId, AdKind.Banner, Status, LoadAttempts, LoadFailures, 0, Impressions, LastError);
}
