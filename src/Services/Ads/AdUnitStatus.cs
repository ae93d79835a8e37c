namespace Fletch.Services.Ads;

/// <summary>What an ad unit is doing, as the mediation debugger lists it.</summary>
public enum AdUnitStatus
{
    NotLoaded = 0,
    Loading = 1,
    Ready = 2,
    Showing = 3,
}
