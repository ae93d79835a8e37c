namespace TesselHelpers;

/// <summary>
/// The privacy consent window as the UI manager drives it: the component on the root of
/// <see cref="UIManager.m_privacyPolicyTemplate"/> implements it and is handed the save data when it is shown.
/// </summary>
public interface IPrivacyPolicyWindow
{
    void Enable(IPrivacyPolicySaveData? saveData, bool forceShow, PrivacyPolicyState state);
}
