/*
 * Switch handlers write straight into the settings object of the save data and raise a flag;
 * deactivating the window saves only if that flag is up. Activation copies the stored values into
 * the switches without running the handlers, so opening the window does not count as a change. A
 * link reward passes through three steps: the click stores its id, the return of focus starts a
 * timer, and the frame update pays once the timer has elapsed. Activation clears the id and the
 * timer.
 */
using Fletch.Engine;
using Fletch.Engine.UI;
using Fletch.Services.Ads;
using TesselHelpers;

namespace Assets.Scripts.Game;

/// <summary>
/// The settings pop-up: music, sound effects, graphics quality and vibration switches stored in the player's
/// settings (saved on close, and only when a switch changed), a button that reopens the privacy data settings,
/// and two links to the studio's social pages that each pay a coin reward once, a moment after the player comes
/// back to the game.
/// </summary>
public class UISettings : UIWindow
{
    public Toggle? m_toggleGraphics;
    public Toggle? m_toggleMusic;
    public Toggle? m_toggleSFX;
    public Toggle? m_toggleVibration;
    public float m_rewardDelay = 1f;

    /// <summary>Coins of each link reward, indexed by <see cref="LinkRewardId"/>.</summary>
    public int[] m_rewardAmounts = [];

    /// <summary>Badges shown while the reward of that link is still to be earned, indexed by <see cref="LinkRewardId"/>.</summary>
    public SceneObject?[] m_rewardDisplayObjects = [];
    public Button? m_buttonPrivacyPolicy;

    protected bool m_changedSettings;
    protected readonly TesselHelpers.Timer m_rewardTimer = new();
    /// <summary>
    /// A second link click before the payment overwrites the first, so one wait pays one reward.
    /// </summary>
    protected LinkRewardId m_rewardId = LinkRewardId.None;

    public bool ChangedSettings => m_changedSettings;

    public LinkRewardId PendingRewardId => m_rewardId;

    /// <summary>
    /// Settings is a reference type, so assigning through this property changes the save data
    /// itself and not a copy.
    /// </summary>
    private static Settings CurrentSettings => GameManager.SaveDataManager.Data.m_settings;

    public void OnToggleMusic(bool on)
    {
        PlaySound(SoundNames.toggle_option);
        CurrentSettings.musicOn = on;
        m_changedSettings = true;
        if (on)
        {
            AudioManager2D.Instance?.PlayMusic(MusicNames.bgm_ingame);
        }
        else
        {
            AudioManager2D.Instance?.StopMusic();
        }
    }

    public void OnToggleSFX(bool on)
    {
        // Requested before the new value is stored, so sfxOn still holds the old value at this
        // moment.
        PlaySound(SoundNames.toggle_option);
        CurrentSettings.sfxOn = on;
        m_changedSettings = true;
    }

    public void OnToggleGraphics(bool on)
    {
        PlaySound(SoundNames.toggle_option);
        // Stored as a number, 1 for on and 0 for off. OnActivated shows the switch on only for
        // exactly 1, so a stored 2 would appear as off.
        CurrentSettings.graphicsQuality = on ? 1 : 0;
        m_changedSettings = true;
    }

    public void OnToggleVibration(bool on)
    {
        PlaySound(SoundNames.toggle_option);
        CurrentSettings.vibration = on;
        m_changedSettings = true;
    }

    public void OnClickedClose()
    {
        PlaySound(SoundNames.button_click);
        // Nothing is saved here; OnDeactivated does it, so another way of deactivating the window
        // saves too.
        UIManager.InstanceBase?.DeactivateUIElement(this);
    }

    public void OnClickedPrivacyPolicy()
    {
        PlaySound(SoundNames.button_click);
        UIManager.InstanceBase?.ShowPrivacyPolicy(true, PrivacyPolicyState.DataSettingsManager);
    }

    public void OnClickedVelloquinInstagram() => OpenLink(GameManager.Data.m_velloquinInstagramURL, LinkRewardId.VelloquinInstagram);

    public void OnClickedVelloquinFacebook() => OpenLink(GameManager.Data.m_velloquinFacebookURL, LinkRewardId.VelloquinFacebook);

    protected override void OnCreated()
    {
        base.OnCreated();
        OutOfBoundsReaction = WndOutOfBoundsReaction.None;
        // Wired at creation because OnActivated runs on each opening and would add the same
        // listeners again.
        m_toggleMusic?.OnValueChanged.AddListener(OnToggleMusic);
        m_toggleSFX?.OnValueChanged.AddListener(OnToggleSFX);
        m_toggleGraphics?.OnValueChanged.AddListener(OnToggleGraphics);
        m_toggleVibration?.OnValueChanged.AddListener(OnToggleVibration);
        m_buttonPrivacyPolicy?.OnClick.AddListener(OnClickedPrivacyPolicy);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        m_changedSettings = false;
        m_rewardId = LinkRewardId.None;
        m_rewardTimer.Stop();

        Settings settings = CurrentSettings;
        // Setting the switches in the normal way would run the handlers, which play a sound and
        // mark the settings as changed.
        m_toggleMusic?.SetIsOnWithoutNotify(settings.musicOn);
        m_toggleSFX?.SetIsOnWithoutNotify(settings.sfxOn);
        m_toggleGraphics?.SetIsOnWithoutNotify(settings.graphicsQuality == 1);
        m_toggleVibration?.SetIsOnWithoutNotify(settings.vibration);

        for (int i = 0; i < m_rewardDisplayObjects.Length; i++)
        {
            m_rewardDisplayObjects[i]?.SetActive(!GameManager.SaveDataManager.HasReceivedLinkReward(i));
            // The badge may just have been hidden, so inactive children are searched too. With two
            // badges and one amount, the second badge keeps its own text.
            if (i < m_rewardAmounts.Length && m_rewardDisplayObjects[i]?.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } amount)
            {
                amount.SetNumber(m_rewardAmounts[i]);
            }
        }

        // A missing hub yields null, which is not Applies, so the button is hidden. The state is
        // read only here, so a later change shows at the next opening.
        m_buttonPrivacyPolicy?.SceneObject.SetActive(PlatformServices.Hub?.Ads.ConsentDialogState == ConsentDialogState.Applies);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (m_changedSettings)
        {
            m_changedSettings = false;
            GameManager.SaveDataManager.Save();
        }
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && m_rewardId != LinkRewardId.None)
        {
            m_rewardTimer.Start(m_rewardDelay);
        }
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        // Unscaled time keeps the wait running while the game's time scale is 0.
        m_rewardTimer.UpdateUnscaled();
        if (!m_rewardTimer.Elapsed)
        {
            return;
        }

        // Timer and id are cleared before the payment, so the following frames find nothing left
        // to pay.
        m_rewardTimer.Stop();
        int id = (int)m_rewardId;
        m_rewardId = LinkRewardId.None;
        SaveDataManager saveData = GameManager.SaveDataManager;

        // Each link pays once, as its badge promises.
        if (id < 0 || saveData.HasReceivedLinkReward(id))
        {
            return;
        }

        // An id past the end of the array pays 0 instead of throwing: with two amounts, id 2 gives
        // 0.
        int amount = id < m_rewardAmounts.Length ? m_rewardAmounts[id] : 0;
        saveData.AddCurrency((int)CurrencyType.Coin, amount, GameManager.Data.m_currencyDisplayFlyerDelay);
        saveData.OnLinkRewardReceived(id);
        // Saved at once, after both the coins and the received mark are set, without waiting for
        // the window to close.
        saveData.Save();
        if (id < m_rewardDisplayObjects.Length)
        {
            m_rewardDisplayObjects[id]?.SetActive(false);
        }
    }

    private void OpenLink(string url, LinkRewardId rewardId)
    {
        PlaySound(SoundNames.button_click);
        Application.OpenUrl(url);
        m_rewardId = rewardId;
    }

    private static void PlaySound(string soundId) => AudioManager2D.Instance?.PlaySound(soundId);
}
