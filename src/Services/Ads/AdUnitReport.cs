namespace Fletch.Services.Ads;

/// <summary>One line of the mediation debugger: an ad unit and what happened to it so far.</summary>
public readonly record struct AdUnitReport(
    string AdUnitId,
    AdKind Kind,
    AdUnitStatus Status,
    int LoadAttempts,
    int LoadFailures,
    int DisplayFailures,
    int Impressions,
    AdErrorCode? LastError);
