using Fletch.Engine;
using Fletch.Engine.Hosting;

namespace TesselHelpers;

/// <summary>
/// What the pacing rules need to know about the review prompt: whether it was seen in this run of the app and
/// whether the player completed a review on this device (the preference "review_prompt_done").
/// The review window sets <see cref="HasSeenReviewThisPlaySession"/> when it opens and the preference on a rating.
/// </summary>
public static class ReviewPromptRecord
{
    public const string ReviewPromptDoneKey = "review_prompt_done";

    static ReviewPromptRecord() => EngineRuntime.RuntimeCreated += static _ => HasSeenReviewThisPlaySession = false;

    /// <summary>The review window was opened in this run of the app.</summary>
    public static bool HasSeenReviewThisPlaySession { get; set; }

    /// <summary>The player completed a review at some time on this device.</summary>
    public static bool HasDoneReview() => Preferences.GetInt(ReviewPromptDoneKey, 0) != 0;

    public static bool HasSeenReview => HasSeenReviewThisPlaySession || HasDoneReview();

    /// <summary>Records a confirmed rating; no review is asked for again on this device.</summary>
    public static void SetReviewDone()
    {
        Preferences.SetInt(ReviewPromptDoneKey, 1);
        Preferences.Save();
    }
}
