/*
 * Holds the fixed wording AdsController logs for advertising events, one shared immutable instance
 * per format. The controller picks an instance by format, and its event handlers log the texts as
 * they stand, append an error message to the two prefixes, or pass PaidLabel through PaidFormat.
 * All parameters are strings matched by position, so a swapped pair still compiles and logs the
 * wrong line.
 */
namespace Dashfire.Game;

/// <summary>The status-log texts of one advertisement format.</summary>
internal sealed record AdTexts(
    string Loaded,
    string LoadErrorPrefix,
    string NoAd,
    string Opened,
    string Closed,
    string Impression,
    string Click,
    string ShowErrorPrefix,
    string PaidLabel)
{
    /// <summary>The paid-event line; the missing closing parenthesis is the status log's own.</summary>
    public const string PaidFormat = "{0} (currency: {1}, value: {2}";

    /// <summary>
    /// Serves both the banner and the medium rectangle, so their log lines look the same. The
    /// banner handlers read neither NoAd nor ShowErrorPrefix.
    /// </summary>
    public static readonly AdTexts Banner = new(
        "Banner ad loaded.",
        "Banner ad failed to load with error: ",
        "",
        "Banner ad opening.",
        "Banner ad closed.",
        "Banner ad recorded an impression.",
        "Banner ad recorded a click.",
        "",
        "Banner ad received a paid event.");

    /// <summary>
    /// NoAd is logged when a load calls back with neither an error nor an advertisement.
    /// </summary>
    public static readonly AdTexts Interstitial = new(
        "Interstitial ad 1 loaded.",
        "Interstitial ad 1 failed to load with error: ",
        "Interstitial ad 1 failed to load.",
        "Interstitial ad 1 opening.",
        "Interstitial ad 1 closed.",
        "Interstitial ad 1 recorded an impression.",
        "Interstitial ad 1 recorded a click.",
        "Interstitial ad 1 failed to show with error: ",
        "Interstitial ad 1 received a paid event.");

    /// <summary>
    /// With currency USD and value 5, the paid line reads "Rewarded ad received a paid event.
    /// (currency: USD, value: 5".
    /// </summary>
    public static readonly AdTexts Rewarded = new(
        "Rewarded ad loaded.",
        "Rewarded ad failed to load with error: ",
        "Rewarded ad failed to load.",
        "Rewarded ad opening.",
        "Rewarded ad closed.",
        "Rewarded ad recorded an impression.",
        "Rewarded ad recorded a click.",
        "Rewarded ad failed to show with error: ",
        "Rewarded ad received a paid event.");

    /// <summary>
    /// Reward lines are not among these texts; the controller's show methods build them.
    /// </summary>
    public static readonly AdTexts RewardedInterstitial = new(
        "Rewarded interstitial ad loaded.",
        "Rewarded interstitial ad failed to load with error: ",
        "Rewarded interstitial ad failed to load.",
        "Rewarded interstitial ad opening.",
        "Rewarded interstitial ad closed.",
        "Rewarded interstitial ad recorded an impression.",
        "Rewarded interstitial ad recorded a click.",
        "Rewarded interstitial ad failed to show with error: ",
        "Rewarded interstitial ad received a paid event.");

    /// <summary>
    /// Loaded is logged just before the controller stores the advertisement and starts its
    /// four-hour expiry.
    /// </summary>
    public static readonly AdTexts AppOpen = new(
        "App Open ad loaded. Please background the app and return.",
        "App open ad failed to load with error: ",
        "App open ad failed to load.",
        "App open ad opened.",
        "App open ad closed.",
        "App open ad recorded an impression.",
        "App open ad recorded a click.",
        "App open ad failed to show with error: ",
        "App open ad received a paid event.");
}
