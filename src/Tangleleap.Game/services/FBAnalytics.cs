using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;

namespace Tangleleap.Services;

/// <summary>
/// The game's analytics events, logged through the engine's analytics service. Every event of the game goes
/// through here, so the names are formed in one place.
/// </summary>
public static class FBAnalytics
{
    public const string EventClaimDailyLogin = "claim_daily_login";
    public const string ParamIndex = "index";
    public const string EventShowAdQuit = "show_ad_quit";
    public const string EventMaxRequestBanner = "max_request_banner";
    public const string EventMaxRequestInter = "max_request_inter";
    public const string EventMaxRequestVideo = "max_request_video";
    public const string EventLimitAppOpen = "limit app open";
    public const string EventMaxRequestAppOpen = "max_request_app_open";
    public const string EventAppOpenStartGame = "app_open_start_game";
    public const string EventAppOpenPaused = "app_open_paused";
    public const string PrefixShowCrossIcon = "SHOW_CROSS_ICON";
    public const string PrefixClickCrossIcon = "CLICK_CROSS_ICON";
    public const string PrefixShowPopup = "SHOW_POPUP";
    public const string PrefixClickPopup = "CLICK_POPUP";

    /// <summary>A rewarded video is about to be shown for <paramref name="reason"/>: "video_" + reason.</summary>
    public static void LogVideoAd(string reason) => LogEvent("video_" + reason);

    /// <summary>The player claims the daily gift of <paramref name="index"/>.</summary>
    public static void LogClaimDailyLogin(int index) => Service?.LogEvent(EventClaimDailyLogin, ParamIndex, index);

    /// <summary>Logs an event without parameters (the ad adapter, the main menu and the promotion widgets use it).</summary>
    public static void LogEvent(string name) => Service?.LogEvent(name);

    /// <summary>A promotion event: the prefix, then the app's name with every blank replaced by "_".</summary>
    public static string PromotionEventName(string prefix, string appName) => prefix + appName.Replace(' ', '_');

    private static Platform.Services.Analytics.IAnalyticsService? Service =>
        Engine.CurrentOrNull is { } engine ? OutsideServices.Of(engine).Analytics : null;
}
