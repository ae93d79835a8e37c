namespace Fletch.Services.Ads;

/// <summary>The ad formats the mediation SDK serves.</summary>
public enum AdKind
{
    Rewarded = 0,
    Interstitial = 1,
    Banner = 2,
}
