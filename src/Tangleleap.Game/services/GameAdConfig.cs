namespace Tangleleap.Services;

/// <summary>
/// The ad policy: how often each format is retried after failed loads, the spacing of interstitials and whether the
/// banner stays during play. The built-in values hold until the remote configuration's fetch overwrites them.
/// </summary>
public static class GameAdConfig
{
    public const int BuiltInMaxRequest = 10;
    public const float BuiltInTimeShowAd = 60f;
    public const bool BuiltInShowBannerIngame = false;

    /// <summary>Retries after failed banner loads.</summary>
    public static int MAX_REQUEST_BANNER = BuiltInMaxRequest;
    /// <summary>Retries after failed interstitial loads (in the whole process: the counter never returns to 0).</summary>
    public static int MAX_REQUEST_INTER = BuiltInMaxRequest;
    /// <summary>Retries after failed rewarded loads.</summary>
    public static int MAX_REQUEST_VIDEO = BuiltInMaxRequest;
    /// <summary>Retries after failed app-open loads or presentations (in the whole process).</summary>
    public static int MAX_REQUEST_APP_OPEN = BuiltInMaxRequest;

    /// <summary>Step of each format's retry delay, in seconds of real time: the n-th retry waits n steps.</summary>
    public const int TIME_RELOAD_BANNER = 20;
    public const int TIME_RELOAD_INTER = 20;
    public const int TIME_RELOAD_VIDEO = 20;
    public const int TIME_RELOAD_APP_OPEN = 20;

    /// <summary>Least game time, in seconds, between two interstitials and between ad start-up and the first one.</summary>
    public static float TIME_SHOW_AD = BuiltInTimeShowAd;

    /// <summary>Whether the banner stays visible during play; the level hides it when play starts if false.</summary>
    public static bool SHOW_BANNER_INGAME = BuiltInShowBannerIngame;

    /// <summary>Back to the built-in values, as at the start of a process.</summary>
    public static void Reset()
    {
        MAX_REQUEST_BANNER = MAX_REQUEST_INTER = MAX_REQUEST_VIDEO = MAX_REQUEST_APP_OPEN = BuiltInMaxRequest;
        TIME_SHOW_AD = BuiltInTimeShowAd;
        SHOW_BANNER_INGAME = BuiltInShowBannerIngame;
    }
}
