/*
 * Walks through the consent window and its banner as a player would, by tapping buttons in a
 * PrivacyRig. Each test builds its own rig with a player record that decides whether the window
 * opens, then checks the page shown, the stored consents, the consent passed to the ad service and
 * the banner. Buttons that occur on several pages are kept in arrays, and OnPage picks the one on
 * the active page, so a test must be on the right page before it taps.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.PrivacyPolicy;

public sealed class UIPrivacyPolicyTests
{
    [Fact]
    public void The_first_start_shows_the_welcome_page_with_one_link_button_per_document()
    {
        using var rig = new PrivacyRig();
        UIPrivacyPolicy window = rig.Window;

        Assert.Empty(rig.Runtime.Content.Problems);
        Assert.Equal(PrivacyPolicyState.Welcome, window.State);
        // The page objects are in the order of the states, with Welcome first, and exactly one of
        // them is active.
        Assert.Equal([true, false, false, false], window.m_stateObjs.Select(page => page!.ActiveSelf));
        // Compares the addresses in order, which also proves that there are as many buttons as
        // links.
        Assert.Equal(window.m_privacyPolicyLinks.Select(link => link.url), window.LinkButtons.Select(button => button.m_URL));
        Assert.True(window.m_toggleAcceptAnalytics!.IsOn && window.m_toggleAcceptAdvertising!.IsOn);
        // Both toggles are on already, but the policy counts as done only after the player has
        // closed the window.
        Assert.False(rig.Manager.IsPrivacyPolicyDone);
        Assert.False(rig.BannerShown);
    }

    [Fact]
    public void Accepting_with_advertising_off_stores_the_choice_warns_and_leaves_the_banner_after_closing()
    {
        using var rig = new PrivacyRig();
        UIPrivacyPolicy window = rig.Window;

        // OnPage throws unless exactly one button of the array is active, so each such tap also
        // checks the page's layout.
        rig.Tap(rig.OnPage(window.m_buttonsManageDataSettings));
        Assert.Equal(PrivacyPolicyState.DataSettingsManager, window.State);
        rig.Tap(window.m_toggleAcceptAdvertising!);
        Assert.False(window.m_toggleAcceptAdvertising!.IsOn);
        rig.Tap(rig.OnPage(window.m_buttonsAccept));

        // Refusing a consent leads to the warning page and keeps the window open, although the
        // choice is already stored.
        Assert.Equal(PrivacyPolicyState.DataSettingsWarning, window.State);
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.True(rig.SaveData.Analytics);
        Assert.False(rig.SaveData.Advertising);
        // Only a lower bound: how often the record is written along the way is left open.
        Assert.True(rig.SaveData.SaveCount >= 1);
        // The ad service keeps two facts apart: that the player has chosen, and what the choice
        // was.
        Assert.True(rig.Hub.Ads.IsUserConsentSet);
        Assert.False(rig.Hub.Ads.HasUserConsent);

        rig.Tap(rig.OnPage(window.m_buttonsClose));

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.True(rig.SaveData.Seen);
        Assert.True(rig.Manager.IsPrivacyPolicyDone);
        // The banner stays because advertising is still refused, even though the window is
        // finished.
        Assert.True(rig.BannerShown);
    }

    [Fact]
    public void Accept_all_from_the_warning_page_gives_both_consents_and_removes_the_banner()
    {
        using var rig = new PrivacyRig(new RecordingPrivacySaveData { Advertising = false, Seen = true });
        UIPrivacyPolicy window = rig.Window;
        Assert.True(window.SceneObject.ActiveSelf); // a missing consent shows the window again
        rig.Tap(rig.OnPage(window.m_buttonsManageDataSettings));
        // The toggle starts from the stored refusal, so accepting without touching it leads to the
        // warning page again.
        Assert.False(window.m_toggleAcceptAdvertising!.IsOn);
        rig.Tap(rig.OnPage(window.m_buttonsAccept));
        Assert.Equal(PrivacyPolicyState.DataSettingsWarning, window.State);

        // This button closes the window itself; no separate tap on close is needed.
        rig.Tap(rig.OnPage(window.m_buttonsAcceptAll));

        Assert.False(window.SceneObject.ActiveSelf);
        Assert.True(rig.SaveData.Analytics && rig.SaveData.Advertising);
        Assert.True(rig.Hub.Ads.HasUserConsent);
        Assert.False(rig.BannerShown);
    }

    [Fact]
    public void A_later_start_with_both_consents_closes_at_once_and_the_banner_reopens_the_data_settings()
    {
        // The record grants both consents by default, so only Seen has to be set for a returning
        // player.
        using var rig = new PrivacyRig(new RecordingPrivacySaveData { Seen = true });
        Assert.False(rig.Window.SceneObject.ActiveSelf);
        Assert.True(rig.Manager.IsPrivacyPolicyDone);
        Assert.False(rig.BannerShown);

        // With a consent missing the banner shows, and a tap on it opens the data settings page.
        rig.SaveData.Analytics = false;
        // The record does not announce changes, so the banner needs a frame to notice the missing
        // consent.
        rig.Frames(1);
        Assert.True(rig.BannerShown);
        rig.Tap(rig.Banner.m_buttonOpenPrivacyPolicy!);

        UIPrivacyPolicy window = rig.Window;
        Assert.True(window.SceneObject.ActiveSelf);
        Assert.Equal(PrivacyPolicyState.DataSettingsManager, window.State);
        Assert.False(window.m_toggleAcceptAnalytics!.IsOn);

        // Asking again for the page already shown keeps it as it is.
        GameObjectsActive(window, out bool[] before);
        rig.Manager.ShowPrivacyPolicy(true, PrivacyPolicyState.DataSettingsManager);
        GameObjectsActive(window, out bool[] after);
        Assert.Equal(before, after);
        Assert.Equal(PrivacyPolicyState.DataSettingsManager, window.State);
    }

    [Fact]
    public void How_we_use_your_data_has_its_own_page_and_a_link_without_text_shows_its_address()
    {
        // A window like the shipped one with a second document that has no label.
        string json = """
            {
              "name": "Wnd_PrivacyPolicyLinks", "template": "templates/ui/Wnd_PrivacyPolicy",
              "components": [ { "type": "UIPrivacyPolicy",
                "m_privacyPolicyLinks": [ { "text": "Privacy policy", "url": "https://example.com/privacy" }, { "url": "https://example.com/terms" } ] } ]
            }
            """;
        using var rig = new PrivacyRig();
        // Hides the window the manager opened at start, so that only the one created below is on
        // screen to receive taps.
        rig.Manager.DeactivateUIElement(rig.Window);
        var window = (UIPrivacyPolicy)rig.Manager.ActivateUniqueUIElement(Template.FromJson(json, "Wnd_PrivacyPolicyLinks.json"), UILifeTime.Permanent, false, 10000)!;
        // This window was activated directly from a template, so the test itself hands it the
        // record and the page to open.
        window.Enable(rig.SaveData, true, PrivacyPolicyState.Welcome);
        rig.Frames(20);

        // The second link has no text, so its button falls back to the address.
        Assert.Equal(["Privacy policy", "https://example.com/terms"], window.LinkButtons.Select(b => b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.Value));

        rig.Tap(rig.OnPage(window.m_buttonsHowWeUseYourData));
        Assert.Equal(PrivacyPolicyState.HowWeUseYourData, window.State);
        Assert.Equal([false, true, false, false], window.m_stateObjs.Select(page => page!.ActiveSelf));
    }

    /// <summary>
    /// Copies the flags into a new array, so a snapshot taken earlier does not follow later page
    /// changes.
    /// </summary>
    private static void GameObjectsActive(UIPrivacyPolicy window, out bool[] active) =>
        active = [.. window.m_stateObjs.Select(page => page!.ActiveSelf)];
}
