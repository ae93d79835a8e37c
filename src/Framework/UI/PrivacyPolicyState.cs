namespace TesselHelpers;

/// <summary>Pages of the privacy consent window.</summary>
public enum PrivacyPolicyState
{
    Invalid = -1,
    Welcome = 0,
    HowWeUseYourData = 1,
    DataSettingsManager = 2,
    DataSettingsWarning = 3,
}
