using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// A small banner that stays on screen after the consent flow while not both consents are given; tapping it
/// reopens the consent window on its data settings page.
/// </summary>
public class UIPrivacyPolicyBanner : UIElement, IPrivacyPolicyBanner
{
    public SceneObject? m_bannerObjToEnable;
    public Button? m_buttonOpenPrivacyPolicy;

    protected IPrivacyPolicyIsIngame? m_interface;
    protected IPrivacyPolicySaveData? m_saveData;

    public void Create(IPrivacyPolicyIsIngame? isIngame, IPrivacyPolicySaveData? saveData)
    {
        m_interface = isIngame;
        m_saveData = saveData;
    }

    public void OnClicked() => UIManager.InstanceBase?.ShowPrivacyPolicy(true, PrivacyPolicyState.DataSettingsManager);

    protected override void OnCreated() => m_buttonOpenPrivacyPolicy?.OnClick.AddListener(OnClicked);

    protected override void OnStarted() => Refresh();

    protected override void OnFrame() => Refresh();

    private void Refresh()
    {
        if (m_bannerObjToEnable is null)
        {
            return;
        }

        bool done = UIManager.InstanceBase?.IsPrivacyPolicyDone ?? false;
        bool allConsents = m_saveData is not null && m_saveData.HasUserConsentAnalytics() && m_saveData.HasUserConsentAdvertising();
        bool show = done && !allConsents;
        if (m_bannerObjToEnable.ActiveSelf != show)
        {
            m_bannerObjToEnable.SetActive(show);
        }
    }
}
