using Fletch.Services.Settings;

namespace TesselHelpers;

/// <summary>
/// Puts the simulated ad SDK's own overlay texts (the banner's badge, a full-screen ad's countdowns and reward lines,
/// the consent label under an ad, the review dialog) in the game's language. The SDK reads them from its settings
/// when it draws, so setting them again after a language change updates an ad already on screen. A key missing from
/// the tables leaves the SDK's own text.
/// </summary>
public static class AdOverlayTexts
{
    private static readonly (string Key, Action<OverlaySettings, string> Set)[] s_texts =
    [
        ("ad_overlay_badge", static (texts, value) => texts.AdBadge = value),
        ("ad_overlay_reward_countdown", static (texts, value) => texts.RewardCountdown = value),
        ("ad_overlay_reward_earned", static (texts, value) => texts.RewardEarned = value),
        ("ad_overlay_reward_withheld", static (texts, value) => texts.RewardWithheld = value),
        ("ad_overlay_close_countdown", static (texts, value) => texts.CloseCountdown = value),
        ("ad_overlay_personalised", static (texts, value) => texts.Personalised = value),
        ("ad_overlay_non_personalised", static (texts, value) => texts.NonPersonalised = value),
        ("ad_overlay_review_title", static (texts, value) => texts.ReviewTitle = value),
        ("ad_overlay_review_body", static (texts, value) => texts.ReviewBody = value),
    ];

    /// <summary>Writes the overlay texts of <paramref name="language"/> into the installed services' settings.</summary>
    public static void Apply(LocalizationLanguage language)
    {
        if (PlatformServices.Hub is not { } hub)
        {
            return;
        }

        foreach ((string key, Action<OverlaySettings, string> set) in s_texts)
        {
            if (LocalizationSystem.FindLocalizedString(language, key, out string text))
            {
                set(hub.Settings.Overlay, text);
            }
        }
    }
}
