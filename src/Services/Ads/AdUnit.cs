namespace Fletch.Services.Ads;

/// <summary>The SDK's bookkeeping of one full-screen ad unit: at most one loaded ad, its load and its show.</summary>
internal sealed class AdUnit(string id, AdKind kind)
{
    public string Id { get; } = id;

    public AdKind Kind { get; } = kind;

    public bool IsLoading { get; set; }

    /// <summary>A loaded ad waits to be shown.</summary>
    public bool HasLoadedAd { get; set; }

    /// <summary>A show was requested and the ad is not on screen yet.</summary>
    public bool IsShowPending { get; set; }

    public bool IsOnScreen { get; set; }

    public AdCreative? LoadedCreative { get; set; }

    public int LoadAttempts { get; set; }

    public int LoadFailures { get; set; }

    public int DisplayFailures { get; set; }

    public int Impressions { get; set; }

    public AdErrorCode? LastError { get; set; }

    public bool IsReady => HasLoadedAd && !IsShowPending && !IsOnScreen;

    public AdUnitStatus Status =>
        IsOnScreen || IsShowPending ? AdUnitStatus.Showing
        : HasLoadedAd ? AdUnitStatus.Ready
        : IsLoading ? AdUnitStatus.Loading
        : AdUnitStatus.NotLoaded;

    public AdUnitReport ToReport() =>
        new(Id, Kind, Status, LoadAttempts, LoadFailures, DisplayFailures, Impressions, LastError);
}
