namespace TesselHelpers;

/// <summary>
/// The banner that reopens the consent settings: the component on the root of
/// <see cref="UIManager.m_privacyPolicyBannerTemplate"/> implements it and is set up right after it was added.
/// </summary>
public interface IPrivacyPolicyBanner
{
    void Create(IPrivacyPolicyIsIngame? isIngame, IPrivacyPolicySaveData? saveData);
}
