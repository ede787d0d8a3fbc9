using System.Globalization;
using Quietbrook.Game.Content;
using Quietbrook.Platform.Services;

namespace Quietbrook.Game.Analytics;

/// <summary>
/// Every analytics event the game logs and the names of their parameters, with builders that put
/// the parameters in the order each event carries them. Reports are built on these exact strings.
/// </summary>
public static class AnalyticsEvents
{
    // Level flow: parameter level (integer), except LevelStart from the start window (text).
    public const string LevelStart = "LevelStart";
    public const string LevelWin = "LevelWin";
    public const string LevelFailed = "LevelFailed";
    public const string LevelContinue = "LevelContinue";
    public const string LevelReplay = "LevelReplay";

    // One per reply chosen: level, line, right (1 or 0), label, ms (from the replies shown to the
    // choice), retry (1 when the line is answered again after a rewarded retry). LevelFailed also
    // carries line, the line whose reply failed the level.
    public const string ReplyChosen = "ReplyChosen";
    public const string ParameterLine = "line";
    public const string ParameterRight = "right";
    public const string ParameterLabel = "label";
    public const string ParameterMs = "ms";
    public const string ParameterRetry = "retry";

    // Level windows: UnitID.
    public const string ShowRewardedAd = "ShowRewardedAd";
    public const string ShowInterstitialAd = "ShowInterstitialAd";

    // Interstitials: UnitID; the Failed ones UnitID, ErrorCodeAd, ErrorMessageAd.
    public const string LoadInterstitialAd = "LoadInterstitialAd";
    public const string SuccessLoadInterstitialAd = "SuccessLoadInterstitialAd";
    public const string FailedLoadInterstitialAd = "FailedLoadInterstitialAd";
    public const string SuccessShowInterstitialAd = "SuccessShowInterstitialAd";
    public const string FailedShowInterstitialAd = "FailedShowInterstitialAd";
    public const string ClosedInterstitialAd = "ClosedInterstitialAd";
    public const string IsloadedFalseInterstitialAd = "IsloadedFalseInterstitialAd";

    // Rewarded: UnitID; the Failed ones UnitID, ErrorCodeAd, ErrorMessageAd.
    public const string LoadRewardedAd = "LoadRewardedAd";
    public const string SuccessLoadRewardedAd = "SuccessLoadRewardedAd";
    public const string FailedLoadRewardedAd = "FailedLoadRewardedAd";
    public const string SuccessShowRewardedAd = "SuccessShowRewardedAd";
    public const string FailedShowRewardedAd = "FailedShowRewardedAd";
    public const string ClosedRewardedAd = "ClosedRewardedAd";
    public const string UserEarnedRewardedAd = "UserEarnedRewardedAd";
    public const string IsloadedFalseRewardedAd = "IsloadedFalseRewardedAd";

    // App-open: UnitID; the Failed ones UnitID, ErrorCodeAd, ErrorMessageAd.
    public const string LoadAppOpenAd = "LoadAppOpenAd";
    public const string FailedLoadAppOpenAd = "FailedLoadAppOpenAd";
    public const string ShowAppOpenAd = "ShowAppOpenAd";
    public const string FailedPresentAppOpenAd = "FailedPresentAppOpenAd";

    // Banner and native: UnitID; the Failed ones UnitID, ErrorCodeAd, ErrorMessageAd.
    public const string LoadBannerAd = "LoadBannerAd";
    public const string SuccessLoadBannerAd = "SuccessLoadBannerAd";
    public const string FailedLoadBannerAd = "FailedLoadBannerAd";
    public const string ClickedBannerAd = "ClickedBannerAd";
    public const string ReturnedBannerAd = "ReturnedBannerAd";
    public const string LoadNativeAd = "LoadNativeAd";
    public const string SuccessLoadNativeAd = "SuccessLoadNativeAd";
    public const string FailedLoadNativeAd = "FailedLoadNativeAd";

    /// <summary>An offer-wall install was recognised; no parameters, and logged straight to the client.</summary>
    public const string install_event = "install_event";

    // Offer postback: transactionId, offerId, gaid; the error one adds error.
    public const string OfferPayComplete = "OfferPayComplete";
    public const string OfferPayError = "OfferPayError";

    /// <summary>The player's level (the client's predefined level parameter).</summary>
    public const string ParameterLevel = AnalyticsParameter.ParameterLevel;
    public const string ParameterUnitID = "UnitID";
    public const string ParameterErrorCodeAd = "ErrorCodeAd";
    public const string ParameterErrorMessageAd = "ErrorMessageAd";
    public const string ParameterTransactionId = "transactionId";
    public const string ParameterOfferId = "offerId";
    public const string ParameterGaid = "gaid";
    public const string ParameterError = "error";

    /// <summary>level as an integer: LevelWin, LevelFailed, LevelContinue, LevelReplay, and LevelStart after a replay.</summary>
    public static AnalyticsParameter Level(long level) => new(ParameterLevel, level);

    /// <summary>level as decimal text: LevelStart from the start window.</summary>
    public static AnalyticsParameter LevelAsText(long level) => new(ParameterLevel, level.ToString(CultureInfo.InvariantCulture));

    /// <summary>level, line: LevelFailed, with the line whose reply failed the level.</summary>
    public static AnalyticsParameter[] LevelFailedAt(long level, long line) =>
    [
        Level(level),
        new(ParameterLine, line),
    ];

    /// <summary>
    /// level, line, right, label, ms, retry: ReplyChosen. A label outside the fixed vocabulary goes
    /// as empty text, like an unlabelled reply: the event carries no free text from a script.
    /// </summary>
    public static AnalyticsParameter[] Reply(long level, long line, bool right, string? label, long ms, bool retry) =>
    [
        Level(level),
        new(ParameterLine, line),
        new(ParameterRight, right ? 1 : 0),
        new(ParameterLabel, ReplyLabels.Words(label) != null ? label! : ""),
        new(ParameterMs, Math.Max(0, ms)),
        new(ParameterRetry, retry ? 1 : 0),
    ];

    /// <summary>UnitID: every advertisement event but the failures.</summary>
    public static AnalyticsParameter Ad(string unitId) => new(ParameterUnitID, unitId);

    /// <summary>UnitID, ErrorCodeAd, ErrorMessageAd: the advertisement failures.</summary>
    public static AnalyticsParameter[] AdError(string unitId, long errorCode, string errorMessage) =>
    [
        new(ParameterUnitID, unitId),
        new(ParameterErrorCodeAd, errorCode),
        new(ParameterErrorMessageAd, errorMessage),
    ];

    /// <summary>transactionId, offerId, gaid: OfferPayComplete.</summary>
    public static AnalyticsParameter[] OfferPay(string transactionId, string offerId, string gaid) =>
    [
        new(ParameterTransactionId, transactionId),
        new(ParameterOfferId, offerId),
        new(ParameterGaid, gaid),
    ];

    /// <summary>transactionId, offerId, gaid, error: OfferPayError.</summary>
    public static AnalyticsParameter[] OfferPayFailure(string transactionId, string offerId, string gaid, string error) =>
    [
        new(ParameterTransactionId, transactionId),
        new(ParameterOfferId, offerId),
        new(ParameterGaid, gaid),
        new(ParameterError, error),
    ];
}
