namespace Fletch.Services.Ads;

/// <summary>The configuration record the ad SDK hands over with its initialisation report.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, ConsentDialogState ConsentDialogState);
