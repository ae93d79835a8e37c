using System.Globalization;
using Fletch.Engine;
using Fletch.Engine.Animation;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The random gift of the win screen: a handful of coins, or now and then a skin still locked, drawn when the
/// window opens and claimed with a rewarded ad (free when rewarded ads are switched off). The claim opens the gift
/// box in the scene and in the window, and the window closes a moment later.
/// </summary>
public class UIRandomGift : RewardedAdWindow
{
    public const string AdEventName = GameConstants.AdEventRandomGift;
    public const string UnlockSource = "random_gift_ui";
    public const string m_openGiftAnimTrigger = "OpenGift";

    /// <summary>State of the window's state machine that shows the closed gift; every opening starts there.</summary>
    public const string ClosedStateName = "Closed";

    public Text? m_textItemName;
    public Button? m_closeButton;

    /// <summary>Optional: the "AD" mark on the claim button, hidden while rewarded ads are switched off (free claim).</summary>
    public SceneObject? m_adBadge;
    /// <summary>Localisation key of the coin gift's caption, "{0}" standing for the coins (the key itself is the text without a table).</summary>
    public string m_coinsNameFormat = "{0} coins";
    public RectTransform? m_coinsParent;
    public RectTransform? m_skinParent;

    /// <summary>Optional: shows the offered skin's icon inside <see cref="m_skinParent"/>.</summary>
    public Image? m_imageSkin;

    private static RandomGiftType s_type = RandomGiftType.Count;
    private static int s_skinIndex = -1;

    private int m_coins;

    private readonly RandomGift m_randomGift = new();

    private Animator? m_stateMachine;

    static UIRandomGift() => Fletch.Engine.Hosting.EngineRuntime.RuntimeCreated += static _ =>
    {
        s_type = RandomGiftType.Count;
        s_skinIndex = -1;
    };

    public static RandomGiftType GiftType => s_type;

    public int Coins => m_coins;

    /// <summary>The skin the open gift offers; -1 when no gift is open or it holds coins.</summary>
    public static int GetSkinIndex() => s_type == RandomGiftType.Skin ? s_skinIndex : -1;

    protected override string RewardedAdEventName => AdEventName;

    public void OnClickedClaim() => ClaimWithRewardedAd(m_closeButton);

    public void OnClickedClose() => GameUIManager.Instance?.DeactivateUIElement(this);

    public override void GiveAdReward()
    {
        AudioManager2D.Instance?.PlaySound(SoundNames.random_gift_opened);
        SaveDataManager save = GameManager.SaveDataManager;
        switch (s_type)
        {
            case RandomGiftType.Coins:
                save.AddCurrency((int)CurrencyType.Coin, m_coins, GameManager.Instance?.m_data?.m_currencyDisplayFlyerDelay ?? 1f);
                break;
            case RandomGiftType.Skin:
                save.UnlockSkin(s_skinIndex, UnlockSource);
                save.SetEquippedSkin(s_skinIndex);
                break;
        }

        save.Save();
        m_stateMachine?.SetTrigger(m_openGiftAnimTrigger);
        GameManager.Instance?.m_giftMeshAnimator?.SetTrigger(m_openGiftAnimTrigger);
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        m_stateMachine = GetComponent<Animator>();
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (m_stateMachine?.Controller is not null)
        {
            m_stateMachine.ResetTrigger(m_openGiftAnimTrigger);
            m_stateMachine.Play(ClosedStateName);
        }

        s_skinIndex = -1;
        m_coinsParent?.SceneObject.SetActive(false);
        m_skinParent?.SceneObject.SetActive(false);

        List<int> locked = GameManager.SaveDataManager.GetLockedSkinIndices(0);
        s_type = locked.Count == 0
            ? RandomGiftType.Coins
            : RandomArrayFunctions.PickRandomObject(m_randomGift, allowNullResult: false) is RandomGiftType drawn ? drawn : RandomGiftType.Coins;
        switch (s_type)
        {
            case RandomGiftType.Skin:
                s_skinIndex = locked[GameRandom.Range(0, locked.Count)];
                SkinData? data = SkinSystem.Instance?.GetSkinData(s_skinIndex);
                SkinData.ShowName(m_textItemName, data);
                if (m_imageSkin is not null)
                {
                    m_imageSkin.Sprite = data?.m_icon;
                }

                m_skinParent?.SceneObject.SetActive(true);
                break;
            case RandomGiftType.Coins:
                GameManagerData? config = GameManager.Instance?.m_data;
                m_coins = GameRandom.Range(config?.m_randomGiftMinCoins ?? 5, config?.m_randomGiftMaxCoins ?? 10);
                LocalizedText.Show(m_textItemName, m_coinsNameFormat, m_coins);
                m_coinsParent?.SceneObject.SetActive(true);
                break;
            default:
                Log.Error("wrong type: " + s_type);
                break;
        }

        if (m_closeButton is not null)
        {
            m_closeButton.Interactable = true;
        }

        m_adBadge?.SetActive(!RewardedAdsSwitchedOff);
        BindRewardedAd();

        if (s_type == RandomGiftType.Skin)
        {
            SkinSystem.Instance?.SetSkinPreviewToCustom(s_skinIndex);
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        SkinSystem.Instance?.SetSkinPreviewToSelectedInUnlockUI();
        s_type = RandomGiftType.Count;
        s_skinIndex = -1;
        m_coins = 0;
    }
}
