/*
 * Turns a setting's dotted path and a text value into a checked write on a ServiceSettings object.
 * Build runs once, when the class is initialised, and fills ByPath from a table in which each row
 * pairs a path with a typed setter. The factory methods below wrap that setter in the Apply
 * function of a SettingField, which parses the text, returns a reason if it is refused, and
 * otherwise calls the setter and returns null. The setter runs only after the check has passed, so
 * a refused value leaves the settings untouched. Numbers are parsed with the invariant culture, so
 * a value reads the same on every machine.
 */
using System.Globalization;
using Fletch.Services.Ads;
using Fletch.Services.Network;
using Fletch.Services.Review;

namespace Fletch.Services.Settings;

/// <summary>The table of scalar settings shared by the settings file reader and the command-line overrides.</summary>
internal static class SettingFields
{
    /// <summary>Upper bound of every delay, so a typo cannot stall a service for days.</summary>
    public const double MaxDelaySeconds = 3600;

    /// <summary>
    /// This path and the next have no row in Build, so a lookup in ByPath misses them and a caller
    /// has to recognise them by these constants.
    /// </summary>
    public const string RemoteVariablesPath = "ads.remoteVariables";
    public const string CreativesPath = "ads.creatives";

    /// <summary>
    /// Built by a static initialiser, which runs in textual order: a static readonly field that
    /// Build needs must be declared above this one, while constants such as MaxDelaySeconds can
    /// stand anywhere.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, SettingField> ByPath = Build();

    private static Dictionary<string, SettingField> Build()
    {
        var fields = new SettingField[]
        {
            Int("seed", (s, v) => s.Seed = v),

            Id("ads.sdkKey", (s, v) => s.Ads.SdkKey = v, isSecret: true),
            Id("ads.rewardedAdUnitId", (s, v) => s.Ads.RewardedAdUnitId = v),
            Id("ads.interstitialAdUnitId", (s, v) => s.Ads.InterstitialAdUnitId = v),
            Id("ads.bannerAdUnitId", (s, v) => s.Ads.BannerAdUnitId = v),
            Delay("ads.initDelaySeconds", (s, v) => s.Ads.InitDelaySeconds = v),
            Delay("ads.loadDelaySeconds", (s, v) => s.Ads.LoadDelaySeconds = v),
            Delay("ads.loadDelayJitterSeconds", (s, v) => s.Ads.LoadDelayJitterSeconds = v),
            Delay("ads.showDelaySeconds", (s, v) => s.Ads.ShowDelaySeconds = v),
            Rate("ads.loadFailureRate", (s, v) => s.Ads.LoadFailureRate = v),
            Rate("ads.displayFailureRate", (s, v) => s.Ads.DisplayFailureRate = v),
            Delay("ads.rewardedWatchSeconds", (s, v) => s.Ads.RewardedWatchSeconds = v),
            Delay("ads.interstitialCloseDelaySeconds", (s, v) => s.Ads.InterstitialCloseDelaySeconds = v),
            Delay("ads.autoCloseSeconds", (s, v) => s.Ads.AutoCloseSeconds = v),
            Text("ads.rewardLabel", (s, v) => s.Ads.RewardLabel = v),
            Amount("ads.rewardAmount", (s, v) => s.Ads.RewardAmount = v),
            Bool("ads.consentDialogApplies", (s, v) => s.Ads.ConsentDialogApplies = v),

            Delay("analytics.initDelaySeconds", (s, v) => s.Analytics.InitDelaySeconds = v),
            Text("analytics.remoteConfigPath", (s, v) => s.Analytics.RemoteConfigPath = v),
            Delay("analytics.remoteConfigDelaySeconds", (s, v) => s.Analytics.RemoteConfigDelaySeconds = v),
            Delay("analytics.remoteConfigRetrySeconds", (s, v) => s.Analytics.RemoteConfigRetrySeconds = v),

            Delay("social.initDelaySeconds", (s, v) => s.Social.InitDelaySeconds = v),

            Delay("review.requestDelaySeconds", (s, v) => s.Review.RequestDelaySeconds = v),
            Delay("review.launchDelaySeconds", (s, v) => s.Review.LaunchDelaySeconds = v),
            Enum<ReviewErrorCode>("review.requestError", (s, v) => s.Review.RequestError = v),
            Enum<ReviewErrorCode>("review.launchError", (s, v) => s.Review.LaunchError = v),

            Enum<InternetReachability>("network.reachability", (s, v) => s.Network.Reachability = v),

            Bool("web.launchBrowser", (s, v) => s.Web.LaunchBrowser = v),

            Text("overlay.adBadge", (s, v) => s.Overlay.AdBadge = v),
            Text("overlay.closeButton", (s, v) => s.Overlay.CloseButton = v),
            SecondsText("overlay.rewardCountdown", (s, v) => s.Overlay.RewardCountdown = v),
            Text("overlay.rewardEarned", (s, v) => s.Overlay.RewardEarned = v),
            Text("overlay.rewardWithheld", (s, v) => s.Overlay.RewardWithheld = v),
            SecondsText("overlay.closeCountdown", (s, v) => s.Overlay.CloseCountdown = v),
            Text("overlay.personalised", (s, v) => s.Overlay.Personalised = v),
            Text("overlay.nonPersonalised", (s, v) => s.Overlay.NonPersonalised = v),
            Text("overlay.reviewTitle", (s, v) => s.Overlay.ReviewTitle = v),
            Text("overlay.reviewBody", (s, v) => s.Overlay.ReviewBody = v),
        };

        // Lookups ignore case, so "ADS.SDKKEY" finds the row "ads.sdkKey".
        var byPath = new Dictionary<string, SettingField>(StringComparer.OrdinalIgnoreCase);
        foreach (var field in fields)
        {
            // Add throws on a repeated path, including one that differs only in case, so a
            // duplicate row breaks class initialisation instead of silently replacing the earlier
            // row.
            byPath.Add(field.Path, field);
        }

        return byPath;
    }

    private static SettingField Int(string path, Action<ServiceSettings, int> set) =>
        new(path, false, (s, text) =>
        {
            // Integer style allows a leading sign and surrounding spaces but no decimal point or
            // thousands separator: " -5 " gives -5, while "1.0", "1,000" and the overflowing
            // "2147483648" are refused.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                return "is not a whole number";
            }

            set(s, value);
            return null;
        });

    private static SettingField Amount(string path, Action<ServiceSettings, long> set) =>
        new(path, false, (s, text) =>
        {
            // A negative number parses and is then refused by the range test; a number too large
            // for a long already fails to parse.
            if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) || value < 0)
            {
                return "is not a whole number of at least 0";
            }

            set(s, value);
            return null;
        });

    /// <summary>
    /// Both ends of the range are accepted: "0" and "3600" pass, "3600.5" does not.
    /// </summary>
    private static SettingField Delay(string path, Action<ServiceSettings, double> set) =>
        Number(path, 0, MaxDelaySeconds, "seconds", set);

    /// <summary>
    /// The value is a fraction, not a percentage: one half is "0.5", and "50" is refused.
    /// </summary>
    private static SettingField Rate(string path, Action<ServiceSettings, double> set) =>
        Number(path, 0, 1, "as a share", set);

    private static SettingField Number(string path, double min, double max, string unit, Action<ServiceSettings, double> set) =>
        new(path, false, (s, text) =>
        {
            // Float style reads exponents ("1e3" is 1000) but no thousands separators, so "1,5" is
            // refused and not read as 15. TryParse also accepts "NaN", which compares false with
            // both bounds and would pass the range test without the IsFinite check.
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                || !double.IsFinite(value) || value < min || value > max)
            {
                // The bounds are formatted with the invariant culture to match the notation the
                // parser accepts; a rate reports "must be a number from 0 to 1 (as a share)".
                return string.Create(CultureInfo.InvariantCulture, $"must be a number from {min} to {max} ({unit})");
            }

            set(s, value);
            return null;
        });

    private static SettingField Bool(string path, Action<ServiceSettings, bool> set) =>
        new(path, false, (s, text) =>
        {
            // TryParse ignores case and surrounding spaces, so "TRUE" passes, but "1" and "yes"
            // are refused.
            if (!bool.TryParse(text, out var value))
            {
                return "must be true or false";
            }

            set(s, value);
            return null;
        });

    /// <summary>
    /// Stores the text as given, the empty text included, so Apply has no refusal for these rows.
    /// </summary>
    private static SettingField Text(string path, Action<ServiceSettings, string> set) =>
        new(path, false, (s, text) =>
        {
            set(s, text);
            return null;
        });

    /// <summary>A text shown with a number of seconds in place of "{0}"; refused when it would not format.</summary>
    private static SettingField SecondsText(string path, Action<ServiceSettings, string> set) =>
        new(path, false, (s, text) =>
        {
            try
            {
                _ = string.Format(CultureInfo.InvariantCulture, text, 1);
            }
            catch (FormatException)
            {
                return "is not a valid text with a {0} place for the seconds";
            }

            set(s, text);
            return null;
        });

    private static SettingField Id(string path, Action<ServiceSettings, string> set, bool isSecret = false) =>
        new(path, isSecret, (s, text) =>
        {
            // The empty text skips the format check, which lets a setting clear an identifier.
            // isSecret only marks the field and does not change this check.
            if (text.Length != 0 && !AdIdentifier.IsValid(text))
            {
                return "must be 16 lowercase hexadecimal digits";
            }

            set(s, text);
            return null;
        });

    /// <summary>
    /// Matches names without regard to case. TryParse also reads comma-separated names and combines
    /// their values, so IsDefined is needed to refuse a combination that equals no member.
    /// System.Enum is written in full in the body because the plain name would find this method.
    /// </summary>
    private static SettingField Enum<TEnum>(string path, Action<ServiceSettings, TEnum> set)
        where TEnum : struct, Enum =>
        new(path, false, (s, text) =>
        {
            // Names only: a bare number would slip through Enum.TryParse as an undefined value.
            if (text.Length == 0 || char.IsAsciiDigit(text[0]) || text[0] == '-'
                || !System.Enum.TryParse<TEnum>(text, ignoreCase: true, out var value) || !System.Enum.IsDefined(value))
            {
                // The list comes from the enum itself, so a new member shows up in the message
                // without an edit here.
                return "must be one of " + string.Join(", ", System.Enum.GetNames<TEnum>());
            }

            set(s, value);
            return null;
        });
}
