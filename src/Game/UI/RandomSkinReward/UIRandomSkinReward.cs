using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The random skin reward of the win screen: one locked skin, claimed with a rewarded ad (free when rewarded ads
/// are switched off), then unlocked and equipped; the window closes a moment after the claim.
/// </summary>
public class UIRandomSkinReward : RewardedAdWindow, IRandomSkinRewardWindow
{
    public const string AdEventName = GameConstants.AdEventRandomSkin;
    public const string UnlockSource = "random_skin_reward_ui";
    public const string ClaimedTrigger = "claimed";

    /// <summary>State of the window's state machine before the claim; every offer starts there.</summary>
    public const string OfferedStateName = "Offered";

    public Text? m_textSkinName;
    public Button? m_closeButton;

    /// <summary>Optional: the "AD" mark on the claim button, hidden while rewarded ads are switched off (free claim).</summary>
    public SceneObject? m_adBadge;

    /// <summary>Optional: shows the offered skin's icon.</summary>
    public Image? m_imageSkin;

    private static int s_skinIndex = -1;

    private Animator? m_stateMachine;

    static UIRandomSkinReward() => Fletch.Engine.Hosting.EngineRuntime.RuntimeCreated += static _ => s_skinIndex = -1;

    /// <summary>The skin the open window offers; -1 when none is open.</summary>
    public static int GetSkinIndex() => s_skinIndex;

    /// <summary>Offers <paramref name="skinIndex"/>; the win screen calls it right after activating the window.</summary>
    public void Create(int skinIndex)
    {
        s_skinIndex = skinIndex;
        if (m_stateMachine?.Controller is not null)
        {
            m_stateMachine.ResetTrigger(ClaimedTrigger);
            m_stateMachine.Play(OfferedStateName);
        }

        SkinData? data = SkinSystem.Instance?.IsValidSkinIndex(skinIndex) == true ? SkinSystem.Instance.GetSkinData(skinIndex) : null;
        SkinData.ShowName(m_textSkinName, data);

        if (m_imageSkin is not null)
        {
            m_imageSkin.Sprite = data?.m_icon;
        }

        if (m_closeButton is not null)
        {
            m_closeButton.Interactable = true;
        }

        m_adBadge?.SetActive(!RewardedAdsSwitchedOff);
        BindRewardedAd();

        SkinSystem.Instance?.SetSkinPreviewToCustom(skinIndex);
    }

    public void OnClickedClaim() => ClaimWithRewardedAd(m_closeButton);

    public void OnClickedClose() => GameUIManager.Instance?.DeactivateUIElement(this);

    public override void GiveAdReward()
    {
        if (s_skinIndex < 0)
        {
            Log.Error("m_skinIndex < 0");
            return;
        }

        AudioManager2D.Instance?.PlaySound(SoundNames.unlock_skin);
        SaveDataManager save = GameManager.SaveDataManager;
        save.UnlockSkin(s_skinIndex, UnlockSource);
        save.SetEquippedSkin(s_skinIndex);
        save.Save();
        m_stateMachine?.SetTrigger(ClaimedTrigger);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OutOfBoundsReaction = WndOutOfBoundsReaction.None;
        m_stateMachine = GetComponent<Animator>();
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        s_skinIndex = -1;
        SkinSystem.Instance?.SetSkinPreviewToSelectedInUnlockUI();
    }

    protected override string RewardedAdEventName => AdEventName;
}
