namespace Fletch.Services.Ads;

/// <summary>What a simulated ad shows: a title and a background colour ("#RRGGBB"), both from the settings.</summary>
public sealed record AdCreative(string Title, string Color);
