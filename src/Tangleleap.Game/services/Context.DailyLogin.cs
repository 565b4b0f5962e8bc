namespace Tangleleap.Services;

public static partial class Context
{
    /// <summary>Date of the last login claim, as read from the store.</summary>
    public static DateTime lastTimeClaimReward;

    /// <summary>A login gift may be claimed now.</summary>
    public static bool hasDailyReward;

    /// <summary>The gift the login panel offers (0-based over the whole sequence: 0 is Day 1, 7 is Day 8).</summary>
    public static int indexDailyGift;

    /// <summary>Decides whether a login gift is due at this start, and which one the panel shows.</summary>
    public static void GetLastTimeClaimed()
    {
        var r = DailyLoginDay.GetLastTimeClaimed();
        lastTimeClaimReward = r.LastTimeClaimReward;
        hasDailyReward = r.HasDailyReward;
        indexDailyGift = r.IndexDailyGift;
    }

    /// <summary>Records a claim of the offered gift: the next index and today's date are stored.</summary>
    public static void ClaimDailyReward()
    {
        hasDailyReward = false;
        indexDailyGift = DailyLoginDay.ClaimDailyReward(indexDailyGift);
    }

    private static void ResetDailyLogin()
    {
        lastTimeClaimReward = default;
        hasDailyReward = false;
        indexDailyGift = 0;
    }
}
