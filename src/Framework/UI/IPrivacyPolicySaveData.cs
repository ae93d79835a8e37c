namespace TesselHelpers;

/// <summary>What the privacy consent flow reads and writes of the player record.</summary>
public interface IPrivacyPolicySaveData
{
    bool HasUserConsentAdvertising();

    bool HasUserConsentAnalytics();

    void SetHasUserConsentAdvertising(bool on);

    void SetHasUserConsentAnalytics(bool on);

    /// <summary>The consent window was closed at least once.</summary>
    bool HasSeenPrivacyPolicy();

    void SetHasSeenPrivacyPolicy(bool on);

    /// <summary>Writes the player record now; false when that failed.</summary>
    bool Save();
}
