using Tangleleap.Foundation;

namespace Tangleleap.Progression;

/// <summary>
/// The lifetime achievements tracker: a cumulative count per achievement (never reset) and the number of tiers
/// claimed, which is also the index of the current tier. Gameplay reports through <see cref="AddAchievement"/>;
/// counts reach the store with <see cref="SaveAchievementData"/>, claims at once.
/// </summary>
/// <remarks>Definitions come from the scene's configured object or, when none is set, from "Data/achievements.json".</remarks>
public sealed class AchievementCounter : PersistentSingleton<AchievementCounter>
{
    public AchievementManager? achievementManager;

    /// <summary>Cumulative count per achievement id.</summary>
    public int[] achievementValue = Array.Empty<int>();

    /// <summary>Tiers claimed per achievement id (the current tier's index).</summary>
    public int[] currentAchievement = Array.Empty<int>();

    public Dictionary<ACHIEVEMENT, AchievementData> dictData = new();

    public string achievementData = "";
    public string currentAchievementData = "";

    /// <summary>Set when a tier becomes claimable; the main menu clears it.</summary>
    public bool hasAchievementNotClaimed;

    public bool isInit;

    /// <summary>Reads the definitions and the stored lists, and announces claimable tiers; runs once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        achievementManager ??= Engine.Data.Load<AchievementManager>(AchievementManager.FileName);
        var defs = achievementManager.data;

        dictData.Clear();
        foreach (var d in defs) dictData[d.type] = d;

        achievementData = DataManager.Achievement;
        achievementValue = StoreCodec.SplitList(achievementData, defs.Count);
        currentAchievementData = DataManager.CurrentAchievementData;
        currentAchievement = StoreCodec.SplitList(currentAchievementData, defs.Count);

        for (int k = 0; k < defs.Count; k++)
        {
            var d = defs[k];
            int tier = currentAchievement[k];
            if (tier < 0 || tier >= d.TierCount || achievementValue[k] < d.value[tier]) continue;
            hasAchievementNotClaimed = true;
            // Listeners read KILL_ENEMY here as "something is claimable".
            GameDelegate.RaiseAchievementClaimable();
        }
    }

    /// <summary>
    /// Adds to a kind's count (not stored). The addition that crosses the current tier's target raises
    /// <see cref="GameDelegate.onAchievementCompleted"/>; the count keeps growing after the last tier.
    /// </summary>
    public void AddAchievement(ACHIEVEMENT achievement, int amount)
    {
        Init();
        if (!dictData.TryGetValue(achievement, out var d)) return;
        int before = achievementValue[d.id];
        achievementValue[d.id] = before + amount;
        int tier = currentAchievement[d.id];
        if (tier < 0 || tier >= d.TierCount) return;
        if (achievementValue[d.id] < d.value[tier]) return;
        hasAchievementNotClaimed = true;
        if (before < d.value[tier]) GameDelegate.RaiseAchievementCompleted(achievement);
    }

    /// <summary>Stores the counts under "Achievement".</summary>
    public void SaveAchievementData()
    {
        Init();
        achievementData = StoreCodec.JoinList(achievementValue);
        DataManager.Achievement = achievementData;
    }

    /// <summary>
    /// Claims the current tier of a kind and stores the tier list. Only a reached, unclaimed tier can be claimed;
    /// the result says whether this call claimed one, so no tier is paid twice.
    /// </summary>
    public bool ClaimAchievement(ACHIEVEMENT achievement)
    {
        Init();
        if (!dictData.TryGetValue(achievement, out var d)) return false;
        int tier = currentAchievement[d.id];
        if (tier < 0 || tier >= d.TierCount || achievementValue[d.id] < d.value[tier]) return false;
        currentAchievement[d.id] = tier + 1;
        currentAchievementData = StoreCodec.JoinList(currentAchievement);
        DataManager.CurrentAchievementData = currentAchievementData;
        return true;
    }

    /// <summary>The cumulative count of an achievement id (0 for an unknown id).</summary>
    public int GetCurrentAchivementValue(int id)
    {
        Init();
        return id >= 0 && id < achievementValue.Length ? achievementValue[id] : 0;
    }

    /// <summary>The current tier index of an achievement id (0 for an unknown id).</summary>
    public int GetCurrentAchievementIndex(int id)
    {
        Init();
        return id >= 0 && id < currentAchievement.Length ? currentAchievement[id] : 0;
    }

    /// <summary>The current tier's target of a kind; the last tier's once all are claimed.</summary>
    public int GetAchievementTarget(ACHIEVEMENT achievement)
    {
        Init();
        if (!dictData.TryGetValue(achievement, out var d) || d.TierCount == 0) return 0;
        int tier = Math.Clamp(currentAchievement[d.id], 0, d.TierCount - 1);
        return d.value[tier];
    }

    /// <summary>The definition of a kind.</summary>
    public AchievementData? GetAchievementData(ACHIEVEMENT achievement)
    {
        Init();
        return dictData.GetValueOrDefault(achievement);
    }
}
