using Fletch.Engine;
using Fletch.Engine.UI;

namespace TesselHelpers;

/// <summary>
/// The custom store-rating window: a row of stars, a confirm button and a close button. A confirmed rating is
/// remembered on the device (no review is asked for again), thanks the player for
/// <see cref="m_autoCloseTimeAfterRating"/> seconds, and sends ratings of at least
/// <see cref="m_minStarsToForwardToRealRating"/> stars on to the store's rating page.
/// </summary>
public class UIReviewPrompt : UIWindow
{
    public const string m_playerPrefKeyReviewPrompt = ReviewPromptRecord.ReviewPromptDoneKey;

    /// <summary>First entry = one star.</summary>
    public Button?[] m_starButtons = [];
    public Button? m_confirmRateButton;
    public Button? m_closeButton;
    public SceneObject? m_mainParentObject;
    public SceneObject? m_thankYouObject;
    public string m_ratingURL_android = string.Empty;
    public string m_ratingURL_ios = string.Empty;
    public int m_minStarsToForwardToRealRating = 4;
    public float m_autoCloseTimeAfterRating = 2f;
    public Color m_starClickedColor = new(1f, 0.9215686f, 0.0156863f, 1f);

    protected int m_currentRating;
    protected readonly Timer m_closeTimer = new();
    protected Color m_starDefaultColor = Color.White;

    /// <summary>The window was opened in this run of the app.</summary>
    public static bool m_hasSeenReviewThisPlaySession
    {
        get => ReviewPromptRecord.HasSeenReviewThisPlaySession;
        set => ReviewPromptRecord.HasSeenReviewThisPlaySession = value;
    }

    public static bool HasSeenReview => ReviewPromptRecord.HasSeenReview;

    public int CurrentRating => m_currentRating;

    /// <summary>The thank-you page is counting down to the automatic close.</summary>
    public bool IsThanking => m_closeTimer.State == TimerState.Running;

    public static bool HasDoneReview() => ReviewPromptRecord.HasDoneReview();

    public virtual bool IsAbleToConfirm() => m_currentRating > 0;

    public virtual void OnClickedStarButton(int rating)
    {
        m_currentRating = rating;
        for (int i = 0; i < m_starButtons.Length; i++)
        {
            if (StarGraphic(i) is { } graphic)
            {
                graphic.Color = i < rating ? m_starClickedColor : m_starDefaultColor;
            }
        }
    }

    public virtual void OnClickedConfirmRate()
    {
        if (!IsAbleToConfirm())
        {
            return;
        }

        ReviewPromptRecord.SetReviewDone();
        m_mainParentObject?.SetActive(false);
        m_thankYouObject?.SetActive(true);
        m_closeTimer.Start(m_autoCloseTimeAfterRating);
        if (m_currentRating >= m_minStarsToForwardToRealRating)
        {
            Application.OpenUrl(m_ratingURL_android);
        }
    }

    public virtual void OnClickedClose()
    {
        // The thank-you page cannot be closed early.
        if (!IsThanking)
        {
            UIManager.InstanceBase?.DeactivateUIElement(this);
        }
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (string.IsNullOrEmpty(m_ratingURL_android))
        {
            Log.Error("No Rating URL on android assigned!");
        }

        m_starDefaultColor = StarGraphic(0)?.Color ?? Color.White;
        m_mainParentObject?.SetActive(true);
        m_thankYouObject?.SetActive(false);
        OutOfBoundsReaction = WndOutOfBoundsReaction.Disable;
        for (int i = 0; i < m_starButtons.Length; i++)
        {
            int rating = i + 1;
            m_starButtons[i]?.OnClick.AddListener(() => OnClickedStarButton(rating));
        }

        m_confirmRateButton?.OnClick.AddListener(OnClickedConfirmRate);
        m_closeButton?.OnClick.AddListener(OnClickedClose);
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        m_currentRating = 0;
        m_closeTimer.Stop();
        m_hasSeenReviewThisPlaySession = true;

        // A reopened window starts on the rating page again with no star chosen.
        m_mainParentObject?.SetActive(true);
        m_thankYouObject?.SetActive(false);
        OnClickedStarButton(0);
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        m_closeTimer.UpdateUnscaled();
        if (m_confirmRateButton is not null)
        {
            m_confirmRateButton.Interactable = IsAbleToConfirm();
        }

        if (m_closeTimer.Elapsed)
        {
            m_closeTimer.Stop();
            UIManager.InstanceBase?.DeactivateUIElement(this);
        }
    }

    private Graphic? StarGraphic(int index) =>
        index < m_starButtons.Length && m_starButtons[index] is { } button ? button.TargetGraphic ?? button.GetComponent<Image>() : null;
}
