/*
 * Checks how UIManager runs the privacy flow, with fakes for the window, the banner and the save
 * data. Make builds a manager whose consent answer is fixed beforehand; Init then either opens
 * window and banner or reports the flow as done. After the window is deactivated the manager
 * notices it in its next frame, so the test steps frames by hand. The fake window and banner keep
 * the arguments they receive for comparison.
 */
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI;

public sealed class UIManagerPrivacyTests
{
    /// <summary>
    /// The component types in both strings name the fake classes below, so renaming a class means
    /// changing its string as well. The object names are also the keys passed to GetUIElement.
    /// </summary>
    private const string WindowJson = """{ "name": "Wnd_Privacy", "rectTransform": { "sizeDelta": [400, 400] }, "components": [ { "type": "FakePrivacyWindow" } ] }""";
    private const string BannerJson = """{ "name": "PrivacyBanner", "components": [ { "type": "FakePrivacyBanner" } ] }""";

    private static ConsentTestManager Make(bool consentApplies)
    {
        EngineRuntime.Create();
        SceneObject canvas = new("Canvas", isRect: true);
        // The canvas stays inactive until the consent answer and both templates are set, so the
        // manager does not become active with those fields still empty.
        canvas.SetActive(false);
        canvas.AddComponent<Canvas>();
        ConsentTestManager manager = canvas.AddComponent<ConsentTestManager>();
        manager.Applies = consentApplies;
        manager.m_privacyPolicyTemplate = Template.FromJson(WindowJson);
        manager.m_privacyPolicyBannerTemplate = Template.FromJson(BannerJson);
        canvas.SetActive(true);
        return manager;
    }

    [Fact]
    public void When_consent_applies_the_window_and_banner_open_and_the_flow_ends_after_the_window_is_gone()
    {
        ConsentTestManager manager = Make(consentApplies: true);
        FakeSaveData saveData = new();

        manager.Init(saveData, null, 0, 2, 1, 0);

        FakePrivacyWindow window = Assert.IsType<FakePrivacyWindow>(manager.GetUIElement("Wnd_Privacy"));
        Assert.Equal((saveData, false, PrivacyPolicyState.Welcome), window.EnabledWith);
        Assert.Equal(10000, window.Layer);
        FakePrivacyBanner banner = Assert.IsType<FakePrivacyBanner>(manager.GetUIElement("PrivacyBanner"));
        Assert.Same(saveData, banner.SaveData);
        Assert.True(manager.IsPrivacyPolicyWindowActive);
        Assert.False(manager.IsPrivacyPolicyDone);

        // Frames passing with the window open must not end the flow; only the window's going away
        // does.
        EngineRuntime.Current.RunFrames(3);
        Assert.False(manager.IsPrivacyPolicyDone);

        manager.DeactivateUIElement(window);
        Assert.False(manager.IsPrivacyPolicyDone); // noticed in the manager's next frame
        EngineRuntime.Current.RunFrames(1);
        Assert.True(manager.IsPrivacyPolicyDone);

        // Shown again later (from the settings), on the page asked for.
        manager.ShowPrivacyPolicy(true, PrivacyPolicyState.DataSettingsManager);
        // The window found earlier is enabled again, not a new one, so its stored arguments change
        // from (false, Welcome) to (true, DataSettingsManager).
        Assert.Equal((saveData, true, PrivacyPolicyState.DataSettingsManager), window.EnabledWith);
        Assert.True(window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void When_consent_does_not_apply_the_flow_is_done_at_once()
    {
        ConsentTestManager manager = Make(consentApplies: false);

        // This save data also says that the policy has not been seen, so the consent answer alone
        // keeps the window from opening.
        manager.Init(new FakeSaveData(), null, 0, 2, 1, 0);

        Assert.True(manager.IsPrivacyPolicyDone);
        Assert.Null(manager.GetUIElement("Wnd_Privacy"));
        Assert.False(manager.IsPrivacyPolicyWindowActive);
    }
}

/// <summary>A manager whose consent question is answered by the test.</summary>
public sealed class ConsentTestManager : UIManager
{
    [NonSerialized]
    public bool Applies;

    protected override bool ConsentDialogApplies() => Applies;
}

public sealed class FakePrivacyWindow : UIWindow, IPrivacyPolicyWindow
{
    /// <summary>
    /// Holds default values, with null save data, until Enable is called, so one comparison shows
    /// both that the call came and what it passed.
    /// </summary>
    [NonSerialized]
    public (IPrivacyPolicySaveData? SaveData, bool ForceShow, PrivacyPolicyState State) EnabledWith;

    public void Enable(IPrivacyPolicySaveData? saveData, bool forceShow, PrivacyPolicyState state) => EnabledWith = (saveData, forceShow, state);
}

public sealed class FakePrivacyBanner : UIElement, IPrivacyPolicyBanner
{
    [NonSerialized]
    public IPrivacyPolicySaveData? SaveData;

    public void Create(IPrivacyPolicyIsIngame? isIngame, IPrivacyPolicySaveData? saveData) => SaveData = saveData;
}

/// <summary>
/// Describes a player who has not yet seen the policy, and keeps doing so: the setters discard
/// their value, so HasSeenPrivacyPolicy stays false even after it is set to true. Save reports
/// success without storing anything.
/// </summary>
internal sealed class FakeSaveData : IPrivacyPolicySaveData
{
    public bool HasUserConsentAdvertising() => true;

    public bool HasUserConsentAnalytics() => true;

    public void SetHasUserConsentAdvertising(bool on)
    {
    }

    public void SetHasUserConsentAnalytics(bool on)
    {
    }

    public bool HasSeenPrivacyPolicy() => false;

    public void SetHasSeenPrivacyPolicy(bool on)
    {
    }

    public bool Save() => true;
}
