using Tangleleap.Foundation;
using Tangleleap.Services;

namespace Tangleleap.Progression;

/// <summary>
/// Counts how long the game has been open today (real time, in every scene, pauses included) and announces each of
/// the five gift thresholds. At the trusted clock's midnight, or at a start on a later date, a new playtime day
/// begins: the count and the claims start again and the daily missions are replaced.
/// </summary>
public sealed class PlayTimeCounter : PersistentSingleton<PlayTimeCounter>
{
    /// <summary>The gift thresholds in minutes.</summary>
    public static readonly int[] timeReward = { 5, 10, 15, 20, 30 };

    /// <summary>Seconds of real time between two writes of the running total.</summary>
    public const float SaveEvery = 30f;

    /// <summary>Play time counted today, in seconds.</summary>
    public float totalTime;

    /// <summary>How many thresholds have been reached today (0 to 5).</summary>
    public int indexCountReward;

    /// <summary>Set when a threshold is reached; the main menu clears it when the panel opens.</summary>
    public bool hasRewardNotClaimed;

    /// <summary>Unscaled clock time of the last periodic write.</summary>
    public float lastTimeSave;

    /// <summary>The coming midnight of the trusted clock.</summary>
    public DateTime timeNextDay;

    public bool isInit;

    /// <summary>Raised after a new playtime day has begun (the open panels fill themselves again).</summary>
    public static event Action? onNewDay;

    /// <summary>The time of the last threshold, in seconds.</summary>
    public static float MaxTime => timeReward[^1] * 60f;

    /// <summary>Reads today's stored count, or begins a new day when the last one lies at least a day back. Runs once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        timeNextDay = TrustedTime.Today.AddDays(1);
        lastTimeSave = Now;
        // A missing or unreadable date reads as long past.
        if (TrustedTime.DaysSince(DataManager.LastTimePlay) >= 1) NewDay();
        float stored = DataManager.TotalTimePlay;
        // A damaged total (negative, not a number) starts from zero rather than never reaching a threshold.
        totalTime = float.IsFinite(stored) && stored > 0f ? stored : 0f;
        indexCountReward = Math.Clamp(DataManager.IndexClaimedTimeReward, 0, timeReward.Length);
    }

    /// <summary>Starts a new playtime day: count and claims from zero, new missions.</summary>
    public void NewDay()
    {
        DataManager.LastTimePlay = TrustedTime.Today;
        totalTime = 0f;
        DataManager.IndexClaimedTimeReward = 0;
        DataManager.TotalTimePlay = 0f;
        lastTimeSave = Now;
        timeNextDay = TrustedTime.Today.AddDays(1);
        indexCountReward = 0;
        MissionCounter.Instance.ResetMission();
        DataManager.Save();
        onNewDay?.Invoke();
    }

    private float Now => (float)Engine.Time.UnscaledTimeExact;

    protected override void Update()
    {
        if (!isInit) return;
        Count(Engine.Time.UnscaledDeltaTime);
        if (TrustedTime.Now >= timeNextDay) NewDay();
    }

    /// <summary>Adds <paramref name="seconds"/> of real time to today's count; reaches at most one threshold per call.</summary>
    public void Count(float seconds)
    {
        if (indexCountReward >= timeReward.Length) return;
        float now = Now;
        if (now - lastTimeSave >= SaveEvery)
        {
            lastTimeSave = now;
            DataManager.TotalTimePlay = totalTime;
        }
        if (float.IsFinite(seconds) && seconds > 0f) totalTime += seconds;
        if (totalTime >= timeReward[indexCountReward] * 60f)
        {
            indexCountReward++;
            hasRewardNotClaimed = true;
            DataManager.TotalTimePlay = totalTime;
            GameDelegate.RaiseTimeRewardCompleted();
        }
    }

    /// <summary>"mm:ss" of a number of seconds (two digits each; minutes go on past 99).</summary>
    public static string MinutesSeconds(float seconds)
    {
        int s = (int)MathF.Max(0f, seconds);
        return (s / 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ":"
            + (s % 60).ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>"hh:mm:ss" of a span (none below zero).</summary>
    public static string HoursMinutesSeconds(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        return ((int)span.TotalHours).ToString("00", c) + ":" + span.Minutes.ToString("00", c) + ":" + span.Seconds.ToString("00", c);
    }

    /// <summary>Back to a fresh process (tests).</summary>
    public static void ResetEvents() => onNewDay = null;
}
