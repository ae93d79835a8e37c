/*
 * Tests the settings window in the booted game: its switches, when they are saved, the coin
 * rewards for social links, and the privacy button. Open and Close drive the window through real
 * taps and wait for it to appear or go. Switch changes reach the save data in memory at once but
 * the file only on closing, so the tests delete the file and watch whether it comes back. Link
 * rewards depend on the game losing and regaining focus, which the tests signal to the runtime
 * themselves.
 */
using Assets.Scripts.Game;
using Fletch.Engine.Device;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Game.Tests.UI.Settings;

public sealed class UISettingsTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the privacy test replaces it; Dispose then releases whichever harness
    /// is current.
    /// </summary>
    private GameBootHarness m_game = new();

    public void Dispose() => m_game.Dispose();

    private string SaveFile => GameManager.SaveDataManager.FilePath;

    /// <summary>
    /// Needs the HUD's settings button on screen, so a window covering it has to be dismissed
    /// first. The 20 frames let the window open.
    /// </summary>
    private UISettings Open()
    {
        m_game.Tap(m_game.Hud.m_buttonSettings!);
        m_game.Frames(20);
        UISettings settings = Assert.IsType<UISettings>(m_game.UI.GetUIElement("Wnd_Settings"));
        Assert.True(settings.SceneObject.ActiveInHierarchy);
        return settings;
    }

    private void Close(UISettings settings)
    {
        m_game.Tap(settings.Transform.Find("Close")!.SceneObject.GetComponent<Button>()!);
        m_game.Frames(20);
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_switches_show_the_saved_settings_and_closing_unchanged_writes_nothing()
    {
        Assets.Scripts.Game.Settings saved = GameManager.SaveDataManager.Data.m_settings;
        // Edits the record in memory before the window opens, because the switches take their
        // positions from it at that point.
        saved.musicOn = false;
        saved.graphicsQuality = 1;
        // With the file gone, its mere existence later proves that something was written.
        File.Delete(SaveFile);

        UISettings settings = Open();

        Assert.False(settings.m_toggleMusic!.IsOn);
        Assert.True(settings.m_toggleSFX!.IsOn);
        // The graphics switch stands for a number: quality 1 shows as on, 0 as off.
        Assert.True(settings.m_toggleGraphics!.IsOn);
        Assert.True(settings.m_toggleVibration!.IsOn);
        Assert.False(settings.ChangedSettings);
        Close(settings);
        Assert.False(File.Exists(SaveFile));
    }

    [Fact]
    public void Changed_switches_are_saved_when_the_window_closes()
    {
        UISettings settings = Open();
        // Deleted after opening, so a file that appears later can only come from the taps or the
        // close.
        File.Delete(SaveFile);

        m_game.Tap(settings.m_toggleVibration!);
        m_game.Tap(settings.m_toggleGraphics!);

        Assets.Scripts.Game.Settings saved = GameManager.SaveDataManager.Data.m_settings;
        Assert.False(saved.vibration);
        Assert.Equal(1, saved.graphicsQuality); // a new record starts low (0)
        Assert.False(File.Exists(SaveFile)); // not before the close
        Close(settings);
        Assert.True(File.Exists(SaveFile));

        // Reads the record back from disk, so the last check sees the written value and not the
        // one the tap left in memory.
        GameManager.SaveDataManager.Load();
        Assert.False(GameManager.SaveDataManager.Data.m_settings.vibration);
    }

    [Fact]
    public void A_social_link_pays_once_a_moment_after_the_player_comes_back()
    {
        UISettings settings = Open();
        long coins = GameManager.SaveDataManager.GetCoins();
        // The index is the link's position in the reward arrays: 0 is the Instagram link used
        // below, and m_rewardAmounts[0] is its payment.
        SceneObjectBadge(settings, 0, shown: true);

        // Coming back without having used a link pays nothing.
        m_game.Runtime.NotifyFocus(false);
        m_game.Runtime.NotifyFocus(true);
        // As long as the full wait in the paid case below, so a wrong payment would have arrived
        // by now.
        m_game.Frames(90);
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins());

        Button instagram = settings.Transform.Find("Links/Instagram")!.SceneObject.GetComponent<Button>()!;
        m_game.Tap(instagram);
        Assert.Contains(new Uri(GameManager.Data.m_velloquinInstagramURL), OpenedUrls);
        // The tap only marks the reward as pending; the payment waits until the game has lost and
        // regained focus.
        Assert.Equal(LinkRewardId.VelloquinInstagram, settings.PendingRewardId);
        m_game.Frames(90);
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins()); // still away on the page

        m_game.Runtime.NotifyFocus(false);
        m_game.Runtime.NotifyFocus(true);
        // The delay ends between the two checks: nothing is paid after 30 frames, and the coins
        // are there after 30 + 60 = 90.
        m_game.Frames(30);
        Assert.Equal(coins, GameManager.SaveDataManager.GetCoins()); // within the reward delay
        m_game.Frames(60);
        long paid = coins + settings.m_rewardAmounts[0];
        Assert.Equal(paid, GameManager.SaveDataManager.GetCoins());
        Assert.True(GameManager.SaveDataManager.HasReceivedLinkReward((int)LinkRewardId.VelloquinInstagram));
        SceneObjectBadge(settings, 0, shown: false);
        // Rewards are tracked link by link, so the next link still offers its own.
        SceneObjectBadge(settings, 1, shown: true);

        // The second visit of the same page pays no more.
        m_game.Tap(instagram);
        m_game.Runtime.NotifyFocus(false);
        m_game.Runtime.NotifyFocus(true);
        // Longer than the 90 frames that were enough for the first payment, so a second one would
        // show up.
        m_game.Frames(120);
        Assert.Equal(paid, GameManager.SaveDataManager.GetCoins());
        Assert.Single(GameManager.SaveDataManager.Data.m_linkRewardsReceived!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_privacy_button_shows_only_where_the_consent_dialog_applies(bool applies)
    {
        // The consent setting has to be in place when the services are built, so the default
        // harness is replaced. It is disposed first because the game is reached through static
        // members, which two running games would share.
        m_game.Dispose();
        m_game = new GameBootHarness(settings => settings.Ads.ConsentDialogApplies = applies);
        if (applies)
        {
            // First start in a consent region: accept everything first.
            UIPrivacyPolicy privacy = Assert.IsType<UIPrivacyPolicy>(m_game.UI.GetUIElement("Wnd_PrivacyPolicy"));
            m_game.Frames(20);
            m_game.Tap(privacy.m_buttonsAcceptAll[0]!);
            m_game.Frames(20);
        }

        UISettings settings = Open();
        Assert.Equal(applies, settings.m_buttonPrivacyPolicy!.SceneObject.ActiveSelf);
        if (applies)
        {
            m_game.Tap(settings.m_buttonPrivacyPolicy);
            UIPrivacyPolicy privacy = Assert.IsType<UIPrivacyPolicy>(m_game.UI.GetUIElement("Wnd_PrivacyPolicy"));
            Assert.True(privacy.SceneObject.ActiveSelf);
            // Opened from the settings, the privacy window goes straight to the data settings and
            // not to the first-start consent.
            Assert.Equal(PrivacyPolicyState.DataSettingsManager, privacy.State);
        }
    }

    /// <summary>
    /// The cast relies on the harness's device having a recording opener, which lets a test read
    /// the addresses the game asked for.
    /// </summary>
    private IReadOnlyList<Uri> OpenedUrls => ((RecordingUrlOpener)m_game.Runtime.Device.UrlOpener).Opened;

    private static void SceneObjectBadge(UISettings settings, int id, bool shown) =>
        Assert.Equal(shown, settings.m_rewardDisplayObjects[id]!.ActiveSelf);
}
