namespace Tangleleap.Services;

/// <summary>
/// The ad policy numbers: the retry caps of each ad format, the retry step, the least game time between
/// interstitials and the in-level banner switch. The remote configuration overwrites the changeable ones after its
/// fetch; until then the built-in values below hold.
/// </summary>
public static class GameAdConfig
{
    public const int BuiltInMaxRequest = 10;
    public const float BuiltInTimeShowAd = 60f;

    /// <summary>Retries after failed banner loads.</summary>
    public static int MAX_REQUEST_BANNER = BuiltInMaxRequest;

    /// <summary>Retries after failed interstitial loads.</summary>
    public static int MAX_REQUEST_INTER = BuiltInMaxRequest;

    /// <summary>Retries after failed rewarded-video loads.</summary>
    public static int MAX_REQUEST_VIDEO = BuiltInMaxRequest;

    /// <summary>Retries after failed app-open loads or presentations.</summary>
    public static int MAX_REQUEST_APP_OPEN = BuiltInMaxRequest;

    /// <summary>Step of each format's retry delay in seconds: the n-th retry waits n times this.</summary>
    public const int TIME_RELOAD_BANNER = 20;
    public const int TIME_RELOAD_INTER = 20;
    public const int TIME_RELOAD_VIDEO = 20;
    public const int TIME_RELOAD_APP_OPEN = 20;

    /// <summary>Least game time in seconds between interstitials, and between ad start-up and the first one.</summary>
    public static float TIME_SHOW_AD = BuiltInTimeShowAd;

    /// <summary>Whether the banner stays visible during play.</summary>
    public static bool SHOW_BANNER_INGAME;

    /// <summary>Back to the built-in values (a new process; tests).</summary>
    public static void Reset()
    {
        MAX_REQUEST_BANNER = MAX_REQUEST_INTER = MAX_REQUEST_VIDEO = MAX_REQUEST_APP_OPEN = BuiltInMaxRequest;
        TIME_SHOW_AD = BuiltInTimeShowAd;
        SHOW_BANNER_INGAME = false;
    }
}
