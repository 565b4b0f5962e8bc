using Tangleleap.Foundation;

namespace Tangleleap.Services;

/// <summary>
/// The day test of the daily login gift, on the trusted clock: whether a gift is due at this start and which one,
/// and the recording of a claim. The app context keeps the results in its fields and calls these.
/// </summary>
public static class DailyLoginDay
{
    /// <summary>What the day test found.</summary>
    public readonly record struct Result(bool HasDailyReward, int IndexDailyGift, DateTime LastTimeClaimReward);

    /// <summary>
    /// A gift is due when today's date is at least one day after the last claim's (a missing or unreadable date
    /// counts as long past): then the gift is the stored next index; otherwise it is the one claimed today.
    /// </summary>
    public static Result GetLastTimeClaimed()
    {
        var last = DataManager.LastTimeClaimed;
        int stored = DataManager.IndexDailyGift;
        int days = TrustedTime.DaysSince(last);
        return days >= 1
            ? new Result(true, stored, last)
            : new Result(false, Math.Max(0, stored - 1), last);
    }

    /// <summary>Records a claim of <paramref name="indexDailyGift"/>: the next index and today's date are stored; returns the next index.</summary>
    public static int ClaimDailyReward(int indexDailyGift)
    {
        int next = indexDailyGift + 1;
        DataManager.IndexDailyGift = next;
        DataManager.LastTimeClaimed = TrustedTime.Today;
        return next;
    }
}
