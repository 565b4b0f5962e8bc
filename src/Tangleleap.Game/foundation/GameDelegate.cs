using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// Process-wide events between the long-lived trackers and the screens that come and go with scenes.
/// Handlers run in the order they were added, synchronously inside the raise. A handler is identified by its
/// object and method, so removing it takes out exactly the one that object added.
/// </summary>
/// <remarks>
/// Handlers outlive scenes. A handler whose object is a destroyed component is skipped when raising, so a
/// screen that forgot to unsubscribe is not called after its destruction.
/// </remarks>
public static class GameDelegate
{
    private static Action<int>? _coinChange;
    private static Action<MISSION>? _missionCompleted;
    private static Action<ACHIEVEMENT>? _achievementCompleted;
    private static Action? _timeRewardCompleted;

    /// <summary>The coin balance was written to "COINS"; the argument is the new balance.</summary>
    public static event Action<int>? onCoinChange { add => _coinChange += value; remove => _coinChange -= value; }

    /// <summary>A mission reached its target, or (with <see cref="MISSION.KILL_ENEMY"/>) the day's missions were replaced.</summary>
    public static event Action<MISSION>? onMissionCompleted { add => _missionCompleted += value; remove => _missionCompleted -= value; }

    /// <summary>An achievement crossed its current tier, or (at start-up, with <see cref="ACHIEVEMENT.KILL_ENEMY"/>) one is claimable.</summary>
    public static event Action<ACHIEVEMENT>? onAchievementCompleted { add => _achievementCompleted += value; remove => _achievementCompleted -= value; }

    /// <summary>Today's play time reached the next reward threshold.</summary>
    public static event Action? onTimeRewardCompleted { add => _timeRewardCompleted += value; remove => _timeRewardCompleted -= value; }

    /// <summary>
    /// True while a raise only re-announces what stands (something claimable at start-up, the day's missions
    /// replaced) rather than a completion that just happened: badges light up, nothing is announced as new.
    /// </summary>
    public static bool IsStateSignal { get; private set; }

    /// <summary>Raises <see cref="onAchievementCompleted"/> with <see cref="ACHIEVEMENT.KILL_ENEMY"/> as "something is claimable".</summary>
    public static void RaiseAchievementClaimable() => AsStateSignal(() => RaiseAchievementCompleted(ACHIEVEMENT.KILL_ENEMY));

    /// <summary>Raises <see cref="onMissionCompleted"/> with <see cref="MISSION.KILL_ENEMY"/> as "the missions changed".</summary>
    public static void RaiseMissionsChanged() => AsStateSignal(() => RaiseMissionCompleted(MISSION.KILL_ENEMY));

    private static void AsStateSignal(Action raise)
    {
        bool outer = IsStateSignal;
        IsStateSignal = true;
        try { raise(); }
        finally { IsStateSignal = outer; }
    }

    public static void RaiseCoinChange(int coins)
    {
        if (_coinChange is null) return;
        foreach (var d in _coinChange.GetInvocationList())
            if (Live(d)) ((Action<int>)d)(coins);
    }

    public static void RaiseMissionCompleted(MISSION mission)
    {
        if (_missionCompleted is null) return;
        foreach (var d in _missionCompleted.GetInvocationList())
            if (Live(d)) ((Action<MISSION>)d)(mission);
    }

    public static void RaiseAchievementCompleted(ACHIEVEMENT achievement)
    {
        if (_achievementCompleted is null) return;
        foreach (var d in _achievementCompleted.GetInvocationList())
            if (Live(d)) ((Action<ACHIEVEMENT>)d)(achievement);
    }

    public static void RaiseTimeRewardCompleted()
    {
        if (_timeRewardCompleted is null) return;
        foreach (var d in _timeRewardCompleted.GetInvocationList())
            if (Live(d)) ((Action)d)();
    }

    private static bool Live(Delegate d) => d.Target is not Component c || c.IsAlive;

    /// <summary>Drops every handler (a fresh process, for tests).</summary>
    public static void ClearAllHandlers()
    {
        _coinChange = null;
        _missionCompleted = null;
        _achievementCompleted = null;
        _timeRewardCompleted = null;
    }
}
