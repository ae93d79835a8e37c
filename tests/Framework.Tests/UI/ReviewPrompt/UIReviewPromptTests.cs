/*
 * Checks the rating window from choosing a star to the thank-you page, and how a rating affects
 * later requests. The constructor opens the window in a UIRig, and the tests tap its buttons and
 * run frames so that the interface can react. Results are read from the window, the preferences,
 * the list of opened addresses and static members of UIReviewPrompt. The last test opens the
 * window through an AdTimeManager subclass instead.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Engine.Content;
using Fletch.Engine.Device;
using Fletch.Engine.Hosting;
using Fletch.Engine.UI;
using TesselHelpers;

namespace Fletch.Framework.Tests.UI.ReviewPrompt;

public sealed class UIReviewPromptTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, so a rating stored by one test is not found
    /// by another.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "fletch-review-" + Guid.NewGuid().ToString("N"));
    private readonly UIRig m_rig;
    private readonly UIReviewPrompt m_window;

    public UIReviewPromptTests()
    {
        // The rating is written to the preference file: keep it in a folder of this test.
        m_rig = new UIRig(dataDirectory: m_folder);
        m_window = (UIReviewPrompt)m_rig.Manager.ActivateUniqueUIElement(Resources.Get<Template>("templates/ui/Wnd_ReviewPrompt")!, UILifeTime.Permanent, false, 10000)!;
        // Gives the window time to open before the first tap.
        m_rig.Frame(20);
    }

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, hence the check.
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    /// <summary>
    /// The cast requires a device whose opener records addresses, which is how the tests see that
    /// the store was asked for.
    /// </summary>
    private IReadOnlyList<Uri> OpenedUrls => ((RecordingUrlOpener)m_rig.Runtime.Device.UrlOpener).Opened;

    /// <summary>
    /// Taps at the target's own position and then runs two frames, so that callers can check the
    /// result straight away.
    /// </summary>
    private void Tap(Component target)
    {
        Vector3 p = target.Transform.Position;
        m_rig.Tap(new Vector2(p.X, p.Y));
        m_rig.Frame(2);
    }

    /// <summary>
    /// Reads the images anew on each access, so comparing two moments needs a saved value, such as
    /// the unrated colour below.
    /// </summary>
    private Color[] StarColours => [.. m_window.m_starButtons.Select(star => star!.GetComponent<Image>()!.Color)];

    [Fact]
    public void Confirm_waits_for_a_star_and_a_star_colours_itself_and_those_before_it()
    {
        Assert.Empty(m_rig.Runtime.Content.Problems);
        Assert.True(UIReviewPrompt.m_hasSeenReviewThisPlaySession);
        Color unrated = StarColours[0];
        Assert.False(m_window.m_confirmRateButton!.Interactable);
        // A tap on the disabled button must have no effect, so the thank-you page does not appear.
        Tap(m_window.m_confirmRateButton);
        Assert.False(m_window.IsThanking);

        // Index 2 is the third star and gives a rating of 3.
        Tap(m_window.m_starButtons[2]!);

        Assert.Equal(3, m_window.CurrentRating);
        Assert.True(m_window.m_confirmRateButton.Interactable);
        Color chosen = m_window.m_starClickedColor;
        Assert.Equal([chosen, chosen, chosen, unrated, unrated], StarColours);

        // Choosing a lower star takes the colour off the second and third again.
        Tap(m_window.m_starButtons[0]!);
        Assert.Equal([chosen, unrated, unrated, unrated, unrated], StarColours);
    }

    /// <summary>
    /// Ratings of 3 and 4 lie on either side of the limit for opening the store.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void A_confirmed_rating_is_remembered_thanks_and_only_high_ones_open_the_store(int stars, bool opensStore)
    {
        Tap(m_window.m_starButtons[stars - 1]!);
        Tap(m_window.m_confirmRateButton!);

        Assert.True(UIReviewPrompt.HasDoneReview());
        // The rating is kept as the number 1 under this key, whatever the count of stars; 0 is the
        // default for a missing entry.
        Assert.Equal(1, Preferences.GetInt(UIReviewPrompt.m_playerPrefKeyReviewPrompt, 0));
        Assert.False(m_window.m_mainParentObject!.ActiveSelf);
        Assert.True(m_window.m_thankYouObject!.ActiveSelf);
        Assert.Equal(opensStore, OpenedUrls.Contains(new Uri(m_window.m_ratingURL_android)));
    }

    [Fact]
    public void The_thank_you_page_cannot_be_closed_early_and_closes_by_itself()
    {
        Tap(m_window.m_starButtons[4]!);
        Tap(m_window.m_confirmRateButton!);

        // The close button works before a rating is confirmed, but not while the window is
        // thanking.
        Tap(m_window.m_closeButton!);
        m_rig.Frame(20);
        Assert.True(m_window.SceneObject.ActiveSelf);
        Assert.True(m_window.IsThanking);

        // The thank-you time runs in unscaled time, so it also passes while the game is paused.
        Fletch.Engine.Time.TimeScale = 0f;
        // Turns the closing time from seconds into frames at 60 per second and adds 20 frames as a
        // margin for closing.
        m_rig.Frame((int)(m_window.m_autoCloseTimeAfterRating * 60) + 20);
        Assert.False(m_window.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Closing_without_a_rating_asks_again_later()
    {
        // A star that was chosen but not confirmed does not count as a rating.
        Tap(m_window.m_starButtons[1]!);
        Tap(m_window.m_closeButton!);
        m_rig.Frame(20);

        Assert.False(m_window.SceneObject.ActiveSelf);
        Assert.False(UIReviewPrompt.HasDoneReview());
        Assert.True(UIReviewPrompt.HasSeenReview);

        // The result is not needed: the manager reuses the existing window, so m_window shows
        // whether reopening cleared the earlier choice.
        m_rig.Manager.ActivateUniqueUIElement(Resources.Get<Template>("templates/ui/Wnd_ReviewPrompt")!, UILifeTime.Permanent, false, 10000);
        m_rig.Frame(20);
        Assert.Equal(0, m_window.CurrentRating);
        Assert.False(m_window.m_confirmRateButton!.Interactable);
    }

    [Fact]
    public void The_pacing_manager_opens_the_shipped_window_and_a_confirmed_rating_ends_the_requests()
    {
        // Closes the window opened by the constructor, so that the active window found later must
        // come from the pacing manager.
        m_rig.Manager.DeactivateUIElement(m_window);
        m_rig.Frame(20);
        ReviewPacing pacing = new SceneObject("Pacing").AddComponent<ReviewPacing>();
        pacing.m_reviewPromptTemplate = Resources.Get<Template>("templates/ui/Wnd_ReviewPrompt");

        pacing.ShowReviewPromptIfAllowed();
        m_rig.Frame(20);

        Assert.True(m_window.SceneObject.ActiveSelf);
        // The layer now comes from the pacing manager and replaces the one passed in the
        // constructor.
        Assert.Equal(pacing.m_reviewPromptUILayer, m_window.Layer);
        Assert.Equal(1, pacing.SeenSaves);
        Tap(m_window.m_starButtons[3]!);
        Tap(m_window.m_confirmRateButton!);
        Assert.False(pacing.IsAllowedToShowReviewPrompt());
    }

    /// <summary>
    /// Supplies the values the base class asks its subclass for. Saving raises a counter, and a
    /// counter above 0 means the prompt has been seen, so a test can check both that it was saved
    /// and how often.
    /// </summary>
    private sealed class ReviewPacing : AdTimeManager
    {
        public int SeenSaves { get; private set; }

        protected override int GetLevelsCompletedCount() => 0;

        protected override bool HasSeenReviewPrompt() => SeenSaves > 0;

        protected override void SaveHasSeenReviewPrompt() => SeenSaves++;
    }
}
