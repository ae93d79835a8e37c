using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// The consent window shown at the first start where the ad SDK's consent dialog applies: a welcome page, a page
/// on how the data is used, the data settings page with the analytics and advertising switches, and a warning page
/// when not everything was accepted. Every button array may hold buttons on several pages that all do the same.
/// The choice is stored through <see cref="IPrivacyPolicySaveData"/> and handed to the ad SDK.
/// </summary>
public class UIPrivacyPolicy : UIWindow, IPrivacyPolicyWindow
{
    public Template? m_linkButtonTemplate;
    public PrivacyPolicyLink[] m_privacyPolicyLinks = [];

    /// <summary>The pages, indexed by <see cref="PrivacyPolicyState"/>.</summary>
    public SceneObject?[] m_stateObjs = [];
    public Toggle? m_toggleAcceptAnalytics;
    public Toggle? m_toggleAcceptAdvertising;
    public Button?[] m_buttonsAccept = [];
    public Button?[] m_buttonsAcceptAll = [];
    public Button?[] m_buttonsClose = [];
    public Button?[] m_buttonsHowWeUseYourData = [];
    public Button?[] m_buttonsManageDataSettings = [];
    public RectTransform? m_linksParent;

    /// <summary>Vertical distance between two link buttons; 0 uses the link template's own height plus a margin.</summary>
    public float m_linkSpacing;

    protected PrivacyPolicyState m_state = PrivacyPolicyState.Invalid;
    protected IPrivacyPolicySaveData? m_saveData;
    private readonly List<UIHyperLinkButton> m_linkButtons = [];

    /// <summary>Seconds the "Accept all" tap may wait for the window to close and sounds to be allowed.</summary>
    public const float AcceptSoundWait = 2f;

    public PrivacyPolicyState State => m_state;

    public IReadOnlyList<UIHyperLinkButton> LinkButtons => m_linkButtons;

    public void Enable(IPrivacyPolicySaveData? saveData, bool forceShow, PrivacyPolicyState state)
    {
        m_saveData = saveData;
        m_toggleAcceptAnalytics?.SetIsOnWithoutNotify(saveData?.HasUserConsentAnalytics() ?? true);
        m_toggleAcceptAdvertising?.SetIsOnWithoutNotify(saveData?.HasUserConsentAdvertising() ?? true);
        if (!forceShow && HasAllConsents() && (saveData?.HasSeenPrivacyPolicy() ?? false))
        {
            UIManager.InstanceBase?.DeactivateUIElement(this);
            return;
        }

        ChangeState(state);
    }

    public void ChangeState(PrivacyPolicyState newState)
    {
        if (newState == m_state)
        {
            return;
        }

        if (m_state != PrivacyPolicyState.Invalid)
        {
            PageOf(m_state)?.SetActive(false);
        }

        PageOf(newState)?.SetActive(true);
        m_state = newState;
    }

    public bool HasAllConsents() => (m_toggleAcceptAnalytics?.IsOn ?? false) && (m_toggleAcceptAdvertising?.IsOn ?? false);

    /// <summary>Stores both switches, writes the record and hands the advertising choice to the ad SDK.</summary>
    public void SetConsents()
    {
        bool analytics = m_toggleAcceptAnalytics?.IsOn ?? false;
        bool advertising = m_toggleAcceptAdvertising?.IsOn ?? false;
        if (m_saveData is not null)
        {
            m_saveData.SetHasUserConsentAnalytics(analytics);
            m_saveData.SetHasUserConsentAdvertising(advertising);
            m_saveData.Save();
        }

        PlatformServices.Hub?.Ads.SetHasUserConsent(advertising);
    }

    public override void StartClose(UIWindowAnimator.FinalAction finalAction)
    {
        base.StartClose(finalAction);
        if (m_saveData is not null)
        {
            m_saveData.SetHasSeenPrivacyPolicy(true);
            m_saveData.Save();
        }
    }

    public void OnToggleAnalyticsChanged(bool on) => BaseAudioManager2D.InstanceBase?.PlaySound(BaseSoundNames.toggle);

    public void OnToggleAdvertisingChanged(bool on) => BaseAudioManager2D.InstanceBase?.PlaySound(BaseSoundNames.toggle);

    public void OnClickedHowWeUseYourData() => ChangeState(PrivacyPolicyState.HowWeUseYourData);

    public void OnClickedManageDataSettings() => ChangeState(PrivacyPolicyState.DataSettingsManager);

    public void OnClickedAccept()
    {
        SetConsents();
        if (HasAllConsents())
        {
            Close();
        }
        else
        {
            ChangeState(PrivacyPolicyState.DataSettingsWarning);
        }
    }

    public void OnClickedAcceptAll()
    {
        // With notification: each switch that changes plays its sound.
        if (m_toggleAcceptAnalytics is not null)
        {
            m_toggleAcceptAnalytics.IsOn = true;
        }

        if (m_toggleAcceptAdvertising is not null)
        {
            m_toggleAcceptAdvertising.IsOn = true;
        }

        SetConsents();
        Close();

        // Effects are muted while this window is up: the tap is heard once it has closed.
        BaseAudioManager2D.InstanceBase?.PlaySoundWhenAllowed(BaseSoundNames.button_click, AcceptSoundWait);
    }

    public void OnClickedClose()
    {
        SetConsents();
        Close();
    }

    protected override void OnCreated()
    {
        base.OnCreated();

        // Switched on before the handlers are wired, so no sound plays here.
        if (m_toggleAcceptAnalytics is not null)
        {
            m_toggleAcceptAnalytics.IsOn = true;
            m_toggleAcceptAnalytics.OnValueChanged.AddListener(OnToggleAnalyticsChanged);
        }

        if (m_toggleAcceptAdvertising is not null)
        {
            m_toggleAcceptAdvertising.IsOn = true;
            m_toggleAcceptAdvertising.OnValueChanged.AddListener(OnToggleAdvertisingChanged);
        }

        Wire(m_buttonsAccept, OnClickedAccept);
        Wire(m_buttonsAcceptAll, OnClickedAcceptAll);
        Wire(m_buttonsClose, OnClickedClose);
        Wire(m_buttonsHowWeUseYourData, OnClickedHowWeUseYourData);
        Wire(m_buttonsManageDataSettings, OnClickedManageDataSettings);
        CreateLinkButtons();

        foreach (SceneObject? page in m_stateObjs)
        {
            page?.SetActive(false);
        }

        m_state = PrivacyPolicyState.Invalid;
        ChangeState(PrivacyPolicyState.Welcome);
    }

    private void Close() => UIManager.InstanceBase?.DeactivateUIElement(this);

    private SceneObject? PageOf(PrivacyPolicyState state)
    {
        int index = (int)state;
        return index >= 0 && index < m_stateObjs.Length ? m_stateObjs[index] : null;
    }

    private static void Wire(Button?[] buttons, Action handler)
    {
        foreach (Button? button in buttons)
        {
            button?.OnClick.AddListener(handler);
        }
    }

    private void CreateLinkButtons()
    {
        if (m_linkButtonTemplate is null || m_linksParent is null)
        {
            return;
        }

        float y = 0f;
        foreach (PrivacyPolicyLink link in m_privacyPolicyLinks)
        {
            SceneObject item = m_linkButtonTemplate.Instantiate(m_linksParent);
            UIHyperLinkButton hyperLink = item.GetComponent<UIHyperLinkButton>() ?? item.AddComponent<UIHyperLinkButton>();
            hyperLink.m_URL = link.url;
            // The link's text is a localisation key (shown as it is when no table has it).
            LocalizedText.Show(item.GetComponentInChildren<Text>(includeInactive: true), link.Label);

            // The links stack downwards from the top of their parent.
            if (item.RectTransform is { } rect)
            {
                float step = m_linkSpacing > 0f ? m_linkSpacing : rect.SizeDelta.Y + 20f;
                rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, rect.AnchoredPosition.Y - y);
                y += step;
            }

            m_linkButtons.Add(hyperLink);
        }
    }
}
