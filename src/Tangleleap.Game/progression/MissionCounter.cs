using Tangleleap.Foundation;

namespace Tangleleap.Progression;

/// <summary>
/// The daily missions tracker: three missions drawn from the definitions each day, their progress, claims and
/// the completion events. Gameplay reports through <see cref="AddMission"/>; progress reaches the store with
/// <see cref="SaveData"/> and with every claim.
/// </summary>
/// <remarks>
/// A slot goes: counting (below target) → completed (at or above target, claimable) → claimed (-1).
/// Definitions come from the scene's configured object or, when none is set, from "Data/missions.json".
/// </remarks>
public sealed class MissionCounter : PersistentSingleton<MissionCounter>
{
    /// <summary>Today's mission count.</summary>
    public const int MissionsPerDay = 3;

    /// <summary>Progress value of a claimed mission.</summary>
    public const int Claimed = -1;

    public MissionManager? missionManager;

    /// <summary>Ids of today's missions, in panel order.</summary>
    public int[] missionID = Array.Empty<int>();

    /// <summary>Progress per slot of <see cref="missionID"/>; -1 once claimed.</summary>
    public int[] missionValue = Array.Empty<int>();

    public Dictionary<MISSION, MissionData> dictData = new();

    /// <summary>Ids of all definitions, in the order of the last shuffle.</summary>
    public List<int> listMissionID = new();

    public string stringMissionID = "";
    public string stringMissionValue = "";

    /// <summary>Set when a mission completes or the missions are replaced; the main menu clears it.</summary>
    public bool hasMissionNotClaimed;

    public bool isInit;

    /// <summary>Reads the definitions and today's stored missions; runs once.</summary>
    public void Init()
    {
        if (isInit) return;
        isInit = true;
        missionManager ??= Engine.Data.Load<MissionManager>(MissionManager.FileName);

        listMissionID.Clear();
        foreach (var d in missionManager.data) listMissionID.Add(d.id);
        GameUtils.Shuffle(listMissionID);

        dictData.Clear();
        foreach (var d in missionManager.data) dictData[d.type] = d;

        stringMissionID = DataManager.MissionID;
        missionID = StoreCodec.SplitList(stringMissionID);
        stringMissionValue = DataManager.CurrentMissionData;
        // One progress per mission slot, whatever the stored text holds, so a damaged value cannot break counting.
        missionValue = StoreCodec.SplitList(stringMissionValue, missionID.Length);
    }

    /// <summary>Replaces today's missions with three new ones from zero and announces the change.</summary>
    public void ResetMission()
    {
        Init();
        missionValue = new int[MissionsPerDay];
        stringMissionValue = StoreCodec.JoinList(missionValue);
        DataManager.CurrentMissionData = stringMissionValue;

        GameUtils.Shuffle(listMissionID);
        missionID = listMissionID.Take(MissionsPerDay).ToArray();
        stringMissionID = StoreCodec.JoinList(missionID);
        DataManager.MissionID = stringMissionID;

        hasMissionNotClaimed = true;
        // Listeners read KILL_ENEMY here as "the missions changed".
        GameDelegate.RaiseMissionsChanged();
    }

    /// <summary>
    /// Counts progress of a kind among today's missions (not stored). The addition that reaches the target raises
    /// <see cref="GameDelegate.onMissionCompleted"/>; after that the progress stays as it is until claimed.
    /// </summary>
    public void AddMission(MISSION mission, int amount)
    {
        Init();
        if (!dictData.TryGetValue(mission, out var data)) return;
        int slot = SlotOf(data.id);
        if (slot < 0) return;
        int progress = missionValue[slot];
        if (progress == Claimed || progress >= data.value) return;
        missionValue[slot] = progress + amount;
        if (missionValue[slot] < data.value) return;
        hasMissionNotClaimed = true;
        GameDelegate.RaiseMissionCompleted(mission);
    }

    /// <summary>Stores the progress list under "MissionData".</summary>
    public void SaveData()
    {
        Init();
        stringMissionValue = StoreCodec.JoinList(missionValue);
        DataManager.CurrentMissionData = stringMissionValue;
    }

    /// <summary>
    /// Marks today's mission of that kind claimed and stores the progress. Only a completed, unclaimed mission can
    /// be claimed; the result says whether this call claimed it, so the reward is paid once.
    /// </summary>
    public bool ClaimMission(MISSION mission)
    {
        Init();
        if (!dictData.TryGetValue(mission, out var data)) return false;
        int slot = SlotOf(data.id);
        if (slot < 0 || missionValue[slot] == Claimed || missionValue[slot] < data.value) return false;
        missionValue[slot] = Claimed;
        SaveData();
        return true;
    }

    /// <summary>Progress of today's mission with that id (-1 when claimed), 0 when it is not among today's.</summary>
    public int GetMissionValue(int id)
    {
        Init();
        int slot = SlotOf(id);
        return slot < 0 ? 0 : missionValue[slot];
    }

    /// <summary>Today's mission definitions in panel order; null for an id with no definition.</summary>
    public List<MissionData?> GetMisionData()
    {
        Init();
        var list = new List<MissionData?>(missionID.Length);
        foreach (var id in missionID) list.Add(missionManager!.data.FirstOrDefault(d => d.id == id));
        return list;
    }

    /// <summary>The definition of a kind.</summary>
    public MissionData? GetMissionData(MISSION mission)
    {
        Init();
        return dictData.GetValueOrDefault(mission);
    }

    private int SlotOf(int id) => Array.IndexOf(missionID, id);
}
